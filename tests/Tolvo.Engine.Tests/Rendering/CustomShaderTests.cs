/*
 * Draws small scenes through the shared GL fixture and checks single pixels to prove that
 * materials with their own shaders work: a ray-marched ball with depth, keywords and a shadow
 * proxy, a broken shader and a post effect. Fog and edge smoothing are tested the same way. Most
 * tests start from Scene(), change nodes, lighting or the camera, render, and find the pixel to
 * read by projecting a world point with the camera. Passes, lighting, physics and shader globals
 * are static, so the constructor resets them before each test.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class CustomShaderTests : IDisposable
{
    const int W = 108, H = 234;

    public CustomShaderTests()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
        Lighting.Reset();
        ShaderGlobals.Reset();
    }

    public void Dispose()
    {
        // Iterates over a copy, because Remove changes the collection.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        ShaderGlobals.Reset();
    }

    /// <summary>A ray-marched ball: its colour is a named uniform, and a keyword switches it to a flat debug colour.</summary>
    const string Ball = """
        uniform vec4 _Ball;   // centre xyz, radius
        uniform vec4 _Tint;
        float sdf(vec3 p) { return length(p - _Ball.xyz) - _Ball.w; }
        void main() {
            vec3 ro = tolvoRayOrigin();
            vec3 rd = tolvoRayDir();
            float t = 0.0;
            for (int i = 0; i < 64; i++) {
                float d = sdf(ro + rd * t);
                if (d < 0.001) break;
                t += d;
                if (t > 100.0) discard;
            }
            vec3 p = ro + rd * t;
            if (sdf(p) > 0.01) discard;
        #ifdef FLAT_DEBUG
            fragColor = vec4(0.0, 1.0, 0.0, 1.0);
        #else
            vec3 n = normalize(p - _Ball.xyz);
            fragColor = vec4(shade(_Tint.rgb, 0.3, n, p, tolvoShadowPos(p, n)), 1.0);
        #endif
            gl_FragDepth = tolvoDepth(p);
        }
        """;

    /// <summary>
    /// Builds the common scene: a camera at z = -10 looking along +z, a sun without shadows, a ball
    /// of radius 1 at the origin and a blue wall over its left half. Tests look nodes up by the
    /// names given here, so renaming one breaks them.
    /// </summary>
    static (Material ball, Node wall) Scene()
    {
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var cam = new Node("MainCamera").With(new Camera { FieldOfView = 30, ClearColor = Vector4.Zero, Msaa = 1 });
        // Bloom would spread light into neighbouring pixels, and several tests expect exact black
        // there.
        cam.GetComponent<Camera>()!.Bloom.Enabled = false;
        cam.LocalPosition = new Vector3(0, 0, -10);
        var ball = new Material("Ball", Shader.BoundingBox("Ball", Ball));
        ball.SetVector("_Ball", new Vector4(0, 0, 0, 1));
        ball.SetColor("_Tint", new Vector4(1, 0.2f, 0.6f, 1));
        // The box reaches 1.1 from the centre, a little more than the ball's radius of 1, so that
        // the whole ball fits inside it.
        var creature = new Node("Creature").With(new BoundingBoxRenderer { Material = ball, Size = new Vector3(2.2f) });
        // A wall cuts through the ball: the ball's front bulges past it near the middle, the wall is nearer at the rim.
        var wallMat = new Material("Wall") { BaseColor = new Vector4(0.1f, 0.1f, 1, 1), Roughness = 1 };
        // Covers x = -1.2 to 0 with its front face at z = -0.65. The ball's surface is nearer than
        // that only within about 0.76 of its axis.
        var wall = new Node("Wall") { LocalPosition = new Vector3(-0.6f, 0, -0.6f) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(1.2f, 3, 0.1f), 0), wallMat));
        root.Add(cam, new Node("Sun") { LocalEuler = new Vector3(30, 20, 0) }.With(new DirectionalLight { Shadows = false }), creature, wall);
        SceneRenderer.Install();
        return (ball, wall);
    }

    /// <summary>
    /// Reads the colour at a point in virtual screen units. Screen y runs up while the rows run
    /// down, hence the flip: the middle of the screen gives row 117, column 54, byte (117 * 108 +
    /// 54) * 4 = 50760. The point must lie inside the screen; y = 0 would already give row H, past
    /// the last one.
    /// </summary>
    static Vector3 At(byte[] rgba, float vx, float vy)
    {
        var i = ((int)((1 - vy / Screen.Height) * H) * W + (int)(vx / Screen.Width * W)) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    [Fact]
    public void A_bounding_box_shader_draws_its_own_surface_writes_depth_and_takes_keywords()
    {
        var (ball, _) = Scene();
        var camera = Camera.Main!;
        var pixels = GlFixture.Shared.Render(W, H);
        GlFixture.SavePng(pixels, W, H, "custom-shader.png");
        // At x = 0.5 the wall, which ends at x = 0, is out of the way.
        var right = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0));
        // The ball's front here is at about z = -0.92, before the wall's -0.65.
        var bulge = camera.WorldToScreenPoint(new Vector3(-0.4f, 0, 0));
        // Here the ball's front is only at about z = -0.39, so the wall is nearer. This comes out
        // right only if the shader writes its own depth rather than that of the box.
        var rim = camera.WorldToScreenPoint(new Vector3(-0.92f, 0, 0));
        var outside = camera.WorldToScreenPoint(new Vector3(1.06f, 0, 0));
        var ballPixel = At(pixels, right.X, right.Y);
        Assert.True(ballPixel.X > ballPixel.Z && ballPixel.X > 60, $"ball {ballPixel}");
        var bulgePixel = At(pixels, bulge.X, bulge.Y);
        Assert.True(bulgePixel.X > bulgePixel.Z, $"the ball's front should show before the wall: {bulgePixel}");
        var wallPixel = At(pixels, rim.X, rim.Y);
        Assert.True(wallPixel.Z > wallPixel.X, $"the wall should hide the ball's rim: {wallPixel}");
        Assert.Equal(Vector3.Zero, At(pixels, outside.X, outside.Y)); // discarded outside the sphere, inside its box

        // The keyword selects the unlit green branch, so red and blue must be exactly zero.
        ball.EnableKeyword("FLAT_DEBUG");
        pixels = GlFixture.Shared.Render(W, H);
        var flat = At(pixels, right.X, right.Y);
        Assert.True(flat is { X: 0, Z: 0, Y: > 230 }, $"{flat}");
    }

    [Fact]
    public void A_shadow_proxy_casts_the_shadow_of_a_bounding_box_shader()
    {
        Scene();
        var root = Camera.Main!.Node.Parent!;
        root.Find("Wall")!.SetActive(false);
        // The direction drops about 0.87 for every 0.5 it moves towards the camera. From the
        // ball's centre down to the floor's top at y = -1.5, the shadow therefore shifts to about
        // z = -0.87.
        root.Find("Sun")!.LocalEuler = new Vector3(60, 180, 0); // down and towards the camera
        root.Find("Sun")!.GetComponent<DirectionalLight>()!.Shadows = true;
        var floorMat = new Material("Floor") { BaseColor = Vector4.One, Roughness = 1 };
        root.Add(new Node("Floor") { LocalPosition = new Vector3(0, -1.6f, 0) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(8, 0.2f, 8), 0), floorMat)));
        var camera = Camera.Main!;
        camera.Node.LocalPosition = new Vector3(0, 4, -10);
        camera.Node.LocalEuler = new Vector3(25, 0, 0);
        var under = camera.WorldToScreenPoint(new Vector3(0, -1.5f, -1.6f)); // where the ball's shadow falls, in view
        // Taken with the sun's shadows already on, so the proxy is the only difference between the
        // two pictures.
        var before = At(GlFixture.Shared.Render(W, H), under.X, under.Y);
        root.Find("Creature")!.GetComponent<BoundingBoxRenderer>()!.ShadowProxy = Primitives.Sphere(0.5f);
        var after = At(GlFixture.Shared.Render(W, H), under.X, under.Y);
        Assert.True(after.Y < before.Y * 0.85f, $"no shadow under the ball: {before} then {after}");
    }

    [Fact]
    public void Fog_takes_far_things_towards_its_colour_and_leaves_near_ones()
    {
        Scene();
        var root = Camera.Main!.Node.Parent!;
        root.Find("Creature")!.SetActive(false);
        root.Find("Wall")!.SetActive(false);
        var mat = new Material("Grey") { BaseColor = new Vector4(0.3f, 0.3f, 0.3f, 1), Roughness = 1 };
        var mesh = Primitives.Sphere(0.5f);
        // Seen from z = -10, the spheres are 4 and 40 units deep: one before the fog's start at
        // 10, the other beyond its end at 30.
        root.Add(new Node("Near") { LocalPosition = new Vector3(-0.5f, 0, -6) }.With(new MeshRenderer(mesh, mat)),
            new Node("Far") { LocalPosition = new Vector3(2, 0, 30) }.With(new MeshRenderer(mesh, mat)));
        var camera = Camera.Main!;
        var near = camera.WorldToScreenPoint(new Vector3(-0.5f, 0, -6));
        var far = camera.WorldToScreenPoint(new Vector3(2, 0, 30));
        Lighting.FogEnabled = true;
        Lighting.FogColor = new Vector3(0, 0, 1);
        Lighting.FogStart = 10;
        Lighting.FogEnd = 30;
        var pixels = GlFixture.Shared.Render(W, H);
        var n = At(pixels, near.X, near.Y);
        var f = At(pixels, far.X, far.Y);
        Assert.True(n.X > n.Z * 0.8f, $"near {n} is fogged");
        // Grey alone would give similar channels; strong blue with little red means the fog has
        // replaced the colour.
        Assert.True(f.Z > 200 && f.X < 60, $"far {f} is not in the fog");
    }

    [Fact]
    public void A_shader_that_does_not_compile_is_logged_once_and_the_rest_still_draws()
    {
        var (ball, _) = Scene();
        var errors = new List<string>();
        // The sink is global and holds on to this list, so it is cleared in the finally block even
        // when an assertion fails.
        Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        try
        {
            var broken = new Material("Broken", Shader.BoundingBox("Broken", "void main() { this is not glsl }"));
            Camera.Main!.Node.Parent!.Add(new Node("Oops").With(new BoundingBoxRenderer { Material = broken }));
            var camera = Camera.Main!;
            var rim = camera.WorldToScreenPoint(new Vector3(-0.92f, 0, 0));
            // A first frame whose pixels are not used: with a second one following, an error
            // logged on every frame would show up twice.
            GlFixture.Shared.Render(W, H);
            var pixels = GlFixture.Shared.Render(W, H);
            Assert.True(At(pixels, rim.X, rim.Y).Z > 100); // the wall still draws
            Assert.Single(errors, e => e.Contains("'Broken'"));
        }
        finally { Log.ClearSinks(); }
    }

    /// <summary>A two-kernel effect as two fragment passes: a keyword picks what the second does.</summary>
    sealed class Invert : PostEffect
    {
        public readonly Material Pass = new("Invert", Shader.FullScreen("Invert", """
            uniform float strength;
            void main() {
                vec4 c = texture(_MainTex, vUv);
            #ifdef ONLY_RED
                fragColor = vec4(c.r, 0.0, 0.0, 1.0);
            #else
                fragColor = vec4(mix(c.rgb, vec3(1.0) - c.rgb, strength), 1.0);
            #endif
            }
            """));

        /// <summary>
        /// Runs the same material twice, going through a temporary texture because the second pass
        /// reads what the first wrote. Strength and keywords therefore apply to both passes. The
        /// temporary goes back to the context once the last blit is done.
        /// </summary>
        public override void Render(PostContext context, RenderTexture source, RenderTexture destination)
        {
            var temp = context.GetTemporary(context.Width, context.Height);
            context.Blit(source, temp, Pass);
            context.Blit(temp, destination, Pass);
            context.Release(temp);
        }
    }

    [Fact]
    public void Post_effects_run_as_fragment_passes_with_keywords()
    {
        Scene();
        var camera = Camera.Main!;
        var corner = new Vector2(20, 20);
        var effect = new Invert();
        // Full strength turns c into 1 - c, and the second pass turns it back: 0 becomes 1, then
        // 0.
        effect.Pass.SetFloat("strength", 1);
        camera.PostEffects.Add(effect);
        var twice = GlFixture.Shared.Render(W, H);
        Assert.Equal(Vector3.Zero, At(twice, corner.X, corner.Y)); // inverted twice is the clear colour again

        // At one half, the inverting branch would make every channel 0.5 whatever the input. Zero
        // green and blue thus prove that the keyword's branch ran.
        effect.Pass.SetFloat("strength", 0.5f);
        effect.Pass.EnableKeyword("ONLY_RED");
        var centre = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0));
        var red = At(GlFixture.Shared.Render(W, H), centre.X, centre.Y);
        Assert.True(red.X > 60 && red.Y == 0 && red.Z == 0, $"{red}");
    }

    [Fact]
    public void Edge_smoothing_softens_only_the_edges_of_a_camera_without_samples()
    {
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var camera = new Camera { FieldOfView = 30, ClearColor = Vector4.Zero, Msaa = 1 };
        camera.Bloom.Enabled = false;
        var glow = new Material("Glow") { BaseColor = new Vector4(0, 0, 0, 1), Emission = Vector3.One };
        root.Add(new Node("MainCamera") { LocalPosition = new Vector3(0, 0, -10) }.With(camera),
            new Node("Plate") { LocalEuler = new Vector3(0, 0, 20) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(2, 2, 0.1f), 0), glow)));
        SceneRenderer.Install();
        // Counts pixels whose green is neither near black nor near white; in a white plate on
        // black those can only be softened edges.
        static int Between(byte[] rgba) => Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[i * 4 + 1] is > 24 and < 230);

        var hard = GlFixture.Shared.Render(W, H);
        camera.Fxaa = true;
        var smooth = GlFixture.Shared.Render(W, H);
        // With one sample per pixel, each is either plate or background, even along the tilted
        // edges.
        Assert.Equal(0, Between(hard));
        Assert.True(Between(smooth) > 20, $"{Between(smooth)} softened pixels");
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // Smoothing must leave the plate's flat middle and the empty corner unchanged.
        Assert.Equal(At(hard, centre.X, centre.Y), At(smooth, centre.X, centre.Y));
        Assert.Equal(Vector3.Zero, At(smooth, 10, 10));
    }
}
