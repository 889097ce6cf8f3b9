/*
 * Checks the visual effects of the home scene, partly as plain arithmetic and partly by drawing.
 * The bloom tests render a glowing sphere on a 96 by 96 target and compare single pixels, so their
 * coordinates depend on the camera set up in each test. The others cover the indicator's fading,
 * mesh combining, the touch ripple, and the interior light that follows the time of day. Passes,
 * scene roots and lighting are global, which is why the constructor clears them before a test and
 * Dispose does so after it.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.Tests.Rendering;

namespace Tolvo.App.Tests.Home2;

/// <summary>The bloom chain's arithmetic, and both post passes drawn on a bright sphere.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class EffectsTests : IDisposable
{
    // Other tests of the collection can leave cameras, passes and lighting behind; start from none.
    public EffectsTests()
    {
        Dispose();
        RenderPasses.SceneCovered = false;
        SceneRenderer.DrawDistanceScale = 1;
        // Matches the size passed to Render, on which the pixel positions in the tests rely.
        Screen.SetPixelSize(96, 96);
        ShaderGlobals.Reset();
    }

    public void Dispose()
    {
        // Works on a copy of the list, because Remove changes the collection being walked.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        Lighting.Reset();
    }

    /// <summary>
    /// For 1080 by 2340 the widths run 540, 270, 135, 67, 33, 16, 8, 4, 2, rounding down, which
    /// makes nine levels. 720 by 1280 stops at 2 by 5, since another halving would make the width
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 9, 2, 4)]
    [InlineData(720, 1280, 8, 2, 5)]
    [InlineData(4, 4, 1, 2, 2)]
    public void The_chain_halves_from_half_the_camera_size_up_to_nine_levels(int width, int height, int levels, int lastW, int lastH)
    {
        var sizes = FastBloomPass.Levels(width, height);
        Assert.Equal(levels, sizes.Count);
        Assert.Equal((width / 2, height / 2), sizes[0]);
        Assert.Equal((lastW, lastH), sizes[^1]);
        // An explicit count of 20 is cut to the maximum, and it is honoured down to that maximum
        // even for a 4 by 4 camera, which by itself gets one level.
        Assert.Equal(FastBloomPass.MaxLevels, FastBloomPass.Levels(width, height, 20).Count);
    }

    [Fact]
    public void Diffusion_and_threshold_derive_as_the_shader_expects()
    {
        // The ends of the range land on 0.95 and 0.05, and -3 gives the same as 0, so input below
        // the range is clamped.
        Assert.Equal([0.95f, 0.05f, 0.05f, 0.5f], new[] { 1f, 0f, -3f, 0.5f }.Select(FastBloomPass.Diffusion).Select(v => MathF.Round(v, 4)));
        // A threshold of 0 leaves no knee to divide by, yet the last component stays finite at
        // 10000. For a threshold of 1 and a softness of 0.5 the values fit the threshold, the
        // threshold minus a knee of 0.5, and twice that knee.
        Assert.Equal(new Vector4(0, 0, 0, 10000), FastBloomPass.BloomData(0, 0.5f));
        var d = FastBloomPass.BloomData(1, 0.5f);
        Assert.Equal((1f, 0.5f, 1f), (d.X, d.Y, d.Z));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void The_passes_draw_a_glow_around_a_bright_sphere(bool bloom, int levels)
    {
        SceneRenderer.Install();
        var camera = new Camera { FieldOfView = 40, Sky = Sky.Gradient("#000000", "#000000", "#000000", 0.5f) };
        // The camera's own bloom is off, so light outside the sphere can come only from the pass
        // under test.
        camera.Bloom.Enabled = false;
        if (bloom) FastBloomFeature.Attach(camera, new FastBlurVolume { SetBloomIterations = true, BloomIterations = levels, BloomThreshold = 0.5f, BloomAmount = 1, BloomDiffusion = 1 });
        else camera.PostEffects.Add(new PostBlur { blurRadius = 12, shade = 0.2f, softenEdge1 = 0.2f, softenEdge2 = 0.2f });
        // Black base and strong emission: the ball's brightness does not depend on lighting and
        // lies far above the threshold of 0.5.
        var glow = new Material("Glow") { BaseColor = new Vector4(0, 0, 0, 1), Emission = new Vector3(6, 6, 6) };
        Runtime.AddRoot(new Node("Scene").Add(
            new Node("MainCamera") { LocalPosition = new Vector3(0, 0, -6) }.With(camera),
            new Node("Ball").With(new MeshRenderer(Primitives.Sphere(0.5f), glow))));
        Runtime.Tick(0.02);
        GlFixture.Shared.Render(96, 96);
        // Two frames are drawn and only the second is read.
        var pixels = GlFixture.Shared.Render(96, 96);
        // Pixels are rows of 96 with four bytes each, red first, so the centre (48, 48) starts at
        // byte (48 * 96 + 48) * 4 = 18624.
        static float Red(byte[] p, int x, int y) => p[(y * 96 + x) * 4];
        Assert.True(Red(pixels, 48, 48) > 200, "the sphere is drawn");
        // Beside the sphere's edge (11 pixels out), on black, only the pass's spread can light a pixel; a single level
        // spreads by its half-size texels only.
        var beside = 48 + (levels == 1 ? 12 : 16);
        Assert.True(Red(pixels, beside, 48) > 2, $"the glow reaches beside the sphere, not {Red(pixels, beside, 48)}");
    }

    [Fact]
    public void The_eight_bit_path_glows_as_the_ten_bit_one_and_each_debug_mode_shows_its_stage()
    {
        SceneRenderer.Install();
        // A dim blue sky, under the threshold: it shows in the picture but in no stage of the orange glow.
        var camera = new Camera { FieldOfView = 40, Sky = Sky.Gradient("#000060", "#000060", "#000060", 0.5f) };
        camera.Bloom.Enabled = false;
        var volume = new FastBlurVolume { SetBloomIterations = true, BloomIterations = 4, BloomThreshold = 0.5f, BloomAmount = 1, BloomDiffusion = 1 };
        var pass = FastBloomFeature.Attach(camera, volume);
        // Red is strongest and blue weakest, the reverse of the sky. Comparing the two channels of
        // a pixel therefore tells which of them lights it.
        var glow = new Material("Glow") { BaseColor = new Vector4(0, 0, 0, 1), Emission = new Vector3(6, 3, 1.5f) };
        Runtime.AddRoot(new Node("Scene").Add(
            new Node("MainCamera") { LocalPosition = new Vector3(0, 0, -6) }.With(camera),
            new Node("Ball").With(new MeshRenderer(Primitives.Sphere(0.5f), glow))));
        Runtime.Tick(0.02);
        byte[] Frame()
        {
            GlFixture.Shared.Render(96, 96);
            return GlFixture.Shared.Render(96, 96);
        }
        static Vector3 At(byte[] p, int x, int y) => new(p[(y * 96 + x) * 4], p[(y * 96 + x) * 4 + 1], p[(y * 96 + x) * 4 + 2]);

        var tenBit = Frame();
        Assert.False(pass.rgbm);
        pass.EightBitOnly = true;
        // The frame has to be drawn before the asserts, because the pass settles its format and
        // the rgbm flag while it renders.
        var eightBit = Frame();
        Assert.True(pass.rgbm);
        Assert.Equal(TargetFormat.EightBit, pass.format);
        // Along the glow beside the sphere the two paths agree within a few hundredths.
        for (var x = 56; x < 76; x += 2)
        {
            var (a, b) = (At(tenBit, x, 48), At(eightBit, x, 48));
            Assert.True(Vector3.Distance(a, b) <= 0.06f * a.Length() + 4, $"at {x}: {a} with 10 bits, {b} with 8");
        }
        Assert.True(At(eightBit, 64, 48).X > At(eightBit, 48, 4).X + 2, "the 8-bit glow reaches beside the sphere");
        Assert.True(At(eightBit, 48, 4).Z > At(eightBit, 48, 4).X, $"the sky shows at the top: {At(eightBit, 48, 4)}");

        // Each stage alone: the sky is gone, the ball's light stays; the prefilter is sharp, the smallest level
        // blurred widest.
        var stages = new Dictionary<FastBloomSettings.DebugMode, byte[]>();
        foreach (var mode in new[] { FastBloomSettings.DebugMode.ExtractLuminance, FastBloomSettings.DebugMode.DownsampleBlur, FastBloomSettings.DebugMode.Upsample })
        {
            volume.debugMode = mode;
            stages[mode] = Frame();
            // Blue may exceed red by no more than 2 at the top of the picture, where the full
            // image shows the blue sky.
            Assert.True(At(stages[mode], 48, 4).Z <= At(stages[mode], 48, 4).X + 2, $"{mode} shows the sky: {At(stages[mode], 48, 4)}");
            Assert.True(At(stages[mode], 48, 48).X > 20, $"{mode} loses the ball: {At(stages[mode], 48, 48)}");
        }
        // Row 20 is 28 pixels above the centre, well outside the ball: the sharp prefilter is dark
        // there, while the blurred level still carries light.
        Assert.True(At(stages[FastBloomSettings.DebugMode.DownsampleBlur], 48, 20).X > At(stages[FastBloomSettings.DebugMode.ExtractLuminance], 48, 20).X + 4,
            "the smallest level spreads further than the prefilter");
        volume.debugMode = FastBloomSettings.DebugMode.FinalOutput;
        var final = Frame();
        // Going back to the final mode must restore the sky exactly; a debug mode may leave
        // nothing behind in the pass.
        Assert.Equal(At(eightBit, 48, 4), At(final, 48, 4));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(10, 0.5f)]
    [InlineData(15, 0)]
    [InlineData(20, 0)]
    public void The_indicator_shows_fully_when_near_and_not_at_all_when_far(float distance, float closeness)
    {
        // Between the near distance 5 and the far distance 15 the value falls linearly: at 10 it
        // is (15 - 10) / (15 - 5) = 0.5.
        Assert.Equal(closeness, IndicatorController.Closeness(distance, 5, 15), 4);
        // Equal limits leave no range to divide by; the result is 0 even for distances below 8.
        Assert.Equal(0, IndicatorController.Closeness(distance, 8, 8));
    }

    [Fact]
    public void Combined_children_stay_where_they_were_when_their_parent_moves_to_their_centre()
    {
        var material = new Material("Rock");
        var parent = new Node("Rocks") { LocalPosition = new Vector3(10, 0, 0) }.Add(
            new Node("Rock") { LocalPosition = new Vector3(1, 0, 0) }.With(new MeshRenderer(Primitives.Sphere(0.5f), material)),
            new Node("Group") { LocalPosition = new Vector3(3, 2, 0) });
        var combiner = parent.AddComponent(new MeshCombiner());
        var rock = parent.Children[0];
        var before = rock.GetComponent<MeshRenderer>()!.WorldBounds.Center;

        combiner.CombineChildMeshes();
        // The children stand at (11, 0, 0) and (13, 2, 0) in the world, and their mean is (12, 1,
        // 0). The group counts although it has no mesh.
        Assert.Equal(new Vector3(12, 1, 0), parent.Position);
        Assert.Equal(new Vector3(11, 0, 0), rock.Position);
        var combined = parent.GetComponent<MeshRenderer>()!;
        // The rock has the only mesh, so the combined one must have just as many vertices.
        Assert.Equal(rock.GetComponent<MeshRenderer>()!.Mesh!.Positions.Length, combined.Mesh!.Positions.Length);
        // The parent has moved, so the vertices must be expressed relative to its new place, or
        // the drawn rock would jump.
        Assert.True(Vector3.Distance(before, combined.WorldBounds.Center) < 1e-4f, $"the mesh moved to {combined.WorldBounds.Center}");
    }

    [Fact]
    public void A_second_tap_restarts_the_ripple_from_its_own_position()
    {
        var material = new Material("Ripple", Shader.FullScreen("Ripple", "void main() { fragColor = vec4(0.0); }"));
        var touch = new TouchEffect { TouchEffectShader = material };
        Runtime.AddRoot(new Node("Touch").With(touch));
        touch.Ripple(new Vector2(100, 200));
        for (var i = 0; i < 25; i++) Runtime.Tick(0.02);
        // Half a second after the tap the ripple is under way but not finished, so the next tap
        // interrupts it.
        Assert.InRange(material.GetFloat("time"), 0.05f, 0.95f);

        touch.Ripple(new Vector2(300, 400));
        Assert.Equal((new Vector4(300, 400, 0, 0), 0f, 1f), (material.GetVector("_TouchPosition"), material.GetFloat("time"), material.GetFloat("_RippleAlpha")));
        // 1.2 seconds are enough to finish, with time at 1 and the ripple faded out. The
        // interrupted first run may not disturb these end values.
        for (var i = 0; i < 60; i++) Runtime.Tick(0.02);
        Assert.Equal((1f, 0f), (material.GetFloat("time"), material.GetFloat("_RippleAlpha")));
    }

    [Fact]
    public void A_cabin_takes_the_home_scenes_time_of_day_for_its_light_and_the_particles_already_in_the_air()
    {
        // The time curve is static and shared with the home scene, so the finally block puts it
        // back.
        var before = LightController.G_TimeCurve;
        LightController.G_TimeCurve = 0.25f;
        try
        {
            // A single burst with no further rate and a lifetime of 10 seconds: the particles
            // checked at the end were born before the light existed and cannot have been replaced
            // by newly coloured ones.
            var rays = new ParticleRenderer(new ParticleSettings { Burst = 6, Rate = 0, Lifetime = new Vector2(10, 10) });
            rays.Simulation.Play();
            rays.Simulation.Step(0.1f);
            Assert.True(rays.Simulation.Count > 0);
            var night = new Vector4(0.2f, 0.2f, 0.6f, 1);
            var light = new LightController_Interior { GodRays = rays, godRaysColor = new Gradient((0, night), (1, Vector4.One)) };
            Runtime.AddRoot(new Node("Cabin").With(light).With(rays));
            Runtime.Tick(0.02);
            Runtime.Tick(0.02);

            Assert.Equal(0.25f, light.tempTime);
            Assert.Equal(0.25f, ShaderGlobals.Values.GetFloat("_G_TimeCurve"));
            // A quarter of the way from night to white: red is 0.2 + 0.25 * 0.8 = 0.4 and blue is
            // 0.6 + 0.25 * 0.4 = 0.7.
            var expected = Vector4.Lerp(night, Vector4.One, 0.25f);
            // Without this check the loop below would pass on an empty simulation.
            Assert.NotEqual(0, rays.Simulation.Count);
            foreach (var p in rays.Simulation.Live.ToArray()) Assert.True(Vector4.Distance(expected, p.StartColor) < 1e-4f, $"a particle kept {p.StartColor}");
        }
        finally
        {
            LightController.G_TimeCurve = before;
        }
    }
}
