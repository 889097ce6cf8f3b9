/*
 * Renders a small scene off-screen and checks the pixels, the renderer's counters and ray hits
 * against it. BuildScene makes the common scene from a YAML model, lights, a moon and particles,
 * ticks it forward and installs a renderer; a test then changes something and renders through the
 * shared OpenGL fixture. Several tests compare two pictures: with and without one thing, or a
 * picture kept between frames against the same moment drawn whole by a second renderer. The
 * runtime, physics, lighting and render passes are static state, so they are reset around each
 * test.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests.Rendering;

/// <summary>
/// Sharing the "Runtime" collection keeps these tests from running in parallel with others in it,
/// which would change the same static scene and use the same context.
/// </summary>
[Collection("Runtime")]
public sealed class SceneRenderTests : IDisposable
{
    /// <summary>
    /// Height over width is 13/6. The small 108 by 234 renders are a quarter of this each way, so
    /// they keep the same view with a sixteenth of the pixels.
    /// </summary>
    const int W = 432, H = 936;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and clears what an
    /// earlier test class may have left.
    /// </summary>
    public SceneRenderTests()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
        Lighting.Reset();
    }

    public void Dispose()
    {
        // The passes are copied to a list first, so that removing them cannot disturb the sequence
        // being walked. A pass left behind would draw in the next test's picture.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        PhysicsWorld.Reset();
    }

    /// <summary>
    /// Loaded once for the class, so every instance in these tests shares its meshes and materials,
    /// which the tests on draw calls and mesh freeing rest on. If loading fails, the type
    /// initializer fails, and with it each test here.
    /// </summary>
    static readonly ModelTemplate Station = ModelLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "Rendering", "Models", "test-station.yaml"));

    /// <summary>The island under a dusk sky, seen from the front and above like the home screen.</summary>
    static (Camera camera, DirectionalLight sun, Node island) BuildScene()
    {
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var camera = new Camera { FieldOfView = 38, Near = 0.5f, Far = 60 };
        camera.Sky = Sky.Gradient("#2B2670", "#C89BE0", "#3A2F86", 0.3f);
        var camNode = new Node("MainCamera").With(camera);
        // With a downward pitch of 17 degrees, the view axis drops about 5.04 over the 16.5 units
        // to z = 0 and passes there at a height near 0.56, just above the island's origin.
        camNode.LocalPosition = new Vector3(0, 5.6f, -16.5f);
        camNode.LocalEuler = new Vector3(17, 0, 0);
        var sun = new DirectionalLight();
        var sunNode = new Node("Sun").With(sun);
        sunNode.LocalEuler = new Vector3(45, 120, 0);
        var island = Station.Instantiate();
        island.LocalPosition = new Vector3(0, -0.6f, 0);
        // The light hangs under the lamp's node, so it moves with the island. Its short range
        // matters: the point light test needs a meadow spot that it does not reach.
        island.Find("StarLamp")!.Add(new Node("Glow") { LocalPosition = new Vector3(0, 1.05f, -0.2f) }
            .With(new PointLight { Color = new Vector3(1, 0.8f, 0.45f), Intensity = 1.6f, Range = 1.6f }));
        var moonLight = new Material("Moon") { BaseColor = new Vector4(1, 0.82f, 0.78f, 1), Roughness = 0.9f, Emission = new Vector3(0.75f, 0.6f, 0.62f), CastShadows = false };
        var moon = new Node("Moon") { LocalPosition = new Vector3(1.8f, 4.9f, 10) }.With(new MeshRenderer(Primitives.Sphere(0.6f), moonLight));
        // A fixed seed and fixed tick lengths make the sparkles repeatable. Their alpha starts and
        // ends at 0 and peaks at 0.9 after 30% of the lifetime, so none pops in or out.
        var sparkles = new ParticleRenderer(new ParticleSettings
        {
            Rate = 14, Burst = 40, MaxParticles = 120, Lifetime = new Vector2(3, 5), Speed = new Vector2(0.05f, 0.2f),
            Spread = 60, Shape = EmitterShape.Box, ShapeSize = new Vector3(7, 1.5f, 5), Size = new Vector2(0.08f, 0.16f),
            ColorOverLife = new Gradient((0, new Vector4(1, 0.8f, 1, 0)), (0.3f, new Vector4(1, 0.85f, 1, 0.9f)), (1, new Vector4(0.7f, 0.9f, 1, 0))),
        }, seed: 5);
        var sparkleNode = new Node("Sparkles") { LocalPosition = new Vector3(0, 1.2f, 0) }.With(sparkles);
        root.Add(camNode, sunNode, island, moon, sparkleNode);
        // Sixty ticks of 1/30 second move the scene on by two seconds, so the sparkles have spread
        // before the first picture.
        for (var i = 0; i < 60; i++) Runtime.Tick(1 / 30.0);
        SceneRenderer.Install();
        return (camera, sun, island);
    }

    /// <summary>
    /// Averages the 3 by 3 block round the point, so that one noisy or edge pixel does not decide a
    /// test. The point must lie at least one pixel inside the picture: nothing is clamped here.
    /// </summary>
    static Vector3 Pixel(byte[] rgba, Vector3 screen)
    {
        // Virtual units (y up) to image pixels (y down).
        var x = (int)(screen.X / Screen.Width * W);
        // The middle of the screen becomes x = 216 and y = 468.
        var y = (int)((1 - screen.Y / Screen.Height) * H);
        var acc = Vector3.Zero;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                // Rows are W pixels of four bytes: for (216, 468) the index is (468 * 432 + 216) *
                // 4 = 809568. Alpha is left out.
                var i = ((y + dy) * W + x + dx) * 4;
                acc += new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]);
            }
        return acc / 9;
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the 0 to 255 scale of the pixels: a grey of
    /// 100 gives 100. Green counts most, as it does for the eye.
    /// </summary>
    static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [Fact]
    public void A_yaml_model_is_drawn_lit_with_soft_violet_shadows()
    {
        var (camera, sun, island) = BuildScene();
        var pixels = GlFixture.Shared.Render(W, H);
        var path = GlFixture.SavePng(pixels, W, H, "test-station.png");

        // The model covers a good part of the picture: count pixels far from the sky gradient's colours.
        island.SetActive(false);
        // No tick runs between the two renders, so the moon and sparkles are the same in both and
        // only the island makes a difference.
        var sky = GlFixture.Shared.Render(W, H);
        island.SetActive(true);
        var differing = 0;
        // The differences of the three channels are added, so 24 is an average of 8 levels each.
        for (var i = 0; i < pixels.Length; i += 4)
            if (Math.Abs(pixels[i] - sky[i]) + Math.Abs(pixels[i + 1] - sky[i + 1]) + Math.Abs(pixels[i + 2] - sky[i + 2]) > 24) differing++;
        // A sixth of the picture is 67392 pixels.
        Assert.True(differing > W * H / 6, $"only {differing} pixels differ from the sky ({path})");

        // Where the shadow of the cabin's glass cap falls on the meadow, against an open spot of the same meadow.
        var meadow = island.Find("Meadow")!;
        var top = meadow.Position.Y + 0.025f;
        var dir = Vector3.Normalize(sun.Direction);
        var cap = island.Find("Cap")!.Position;
        // Follows the sunlight from the cap down to the meadow's height. Both the height
        // difference and dir.Y are negative, so the distance is positive: 2 units of drop with
        // dir.Y at -0.707 give about 2.83 along the ray. A level sun would divide by zero.
        var shadowed = cap + dir * ((top - cap.Y) / dir.Y);
        var open = meadow.TransformPoint(new Vector3(1.7f, 0.025f, 1.0f));
        var inShadow = Pixel(pixels, camera.WorldToScreenPoint(shadowed));
        var inLight = Pixel(pixels, camera.WorldToScreenPoint(open));
        // The shadow must be at least 15% darker: against a lit value of 150 it has to stay below
        // 127.5. The next two checks keep it from being black or grey, as shadows here are tinted.
        Assert.True(Luma(inShadow) < Luma(inLight) * 0.85f, $"shadow {inShadow} is not darker than light {inLight} ({path})");
        Assert.True(Luma(inShadow) > 40, $"shadow {inShadow} is nearly black ({path})");
        Assert.True(inShadow.Z > inShadow.Y, $"shadow {inShadow} is not violet ({path})");
    }

    [Fact]
    public void A_point_light_brightens_what_it_reaches_and_nothing_beyond()
    {
        var (camera, _, island) = BuildScene();
        var glow = island.Find("Glow")!;
        var light = glow.GetComponent<PointLight>()!;
        var meadow = island.Find("Meadow")!;
        var top = meadow.Position.Y + 0.025f;
        var under = new Vector3(glow.Position.X, top, glow.Position.Z);
        var far = meadow.TransformPoint(new Vector3(1.7f, 0.025f, 1.0f));
        var lit = GlFixture.Shared.Render(W, H);
        // Only the intensity changes and no tick runs, so subtracting the second picture from the
        // first leaves what the lamp adds.
        light.Intensity = 0;
        var dark = GlFixture.Shared.Render(W, H);
        var path = GlFixture.SavePng(lit, W, H, "point-light.png");

        var near = Luma(Pixel(lit, camera.WorldToScreenPoint(under))) - Luma(Pixel(dark, camera.WorldToScreenPoint(under)));
        var beyond = Luma(Pixel(lit, camera.WorldToScreenPoint(far))) - Luma(Pixel(dark, camera.WorldToScreenPoint(far)));
        Assert.True(near > 8, $"the lamp adds {near} under it ({path})");
        // A difference below one level allows for rounding but not for a faint tail of light past
        // the range.
        Assert.True(Math.Abs(beyond) < 1, $"the lamp adds {beyond} out of its reach ({path})");
    }

    [Fact]
    public void A_ray_through_the_cabin_on_screen_hits_its_collider_and_the_sky_hits_nothing()
    {
        var (camera, _, island) = BuildScene();
        var cabin = island.Find("Cabin")!;
        var onScreen = camera.WorldToScreenPoint(cabin.Position + new Vector3(0, 0.8f, 0));
        // The mask lets the ray consider only the cabin's layer, so another collider in front of
        // the cabin could not take the hit.
        Assert.True(PhysicsWorld.RaycastFromScreen(new Vector2(onScreen.X, onScreen.Y), out var hit, Layers.Mask("Cabin")));
        Assert.Same(cabin, hit.Node);
        Assert.Equal("cabin", hit.Node.Tag);

        // Virtual units have y upwards, so 2300 is high on the screen, in the sky. No mask is
        // given, so this also shows that no other collider lies that way.
        Assert.False(PhysicsWorld.Raycast(camera.ScreenPointToRay(new Vector2(540, 2300)), out _));
        // The crate is on the default layer: a mask of only the cabin's layer passes through it.
        var crate = island.Find("Crate")!;
        var crateOnScreen = camera.WorldToScreenPoint(crate.Position);
        var ray = camera.ScreenPointToRay(new Vector2(crateOnScreen.X, crateOnScreen.Y));
        Assert.True(PhysicsWorld.Raycast(ray, out var crateHit));
        Assert.Same(crate, crateHit.Node);
        // The ray is the one that has just hit the crate, so only the mask can explain the miss.
        Assert.False(PhysicsWorld.Raycast(ray, out _, layerMask: Layers.Mask("Cabin")));
    }

    [Fact]
    public void Copies_of_a_model_draw_in_the_same_calls_as_one()
    {
        var (_, _, island) = BuildScene();
        var renderer = SceneRenderer.Install();
        // Only the count of calls matters here, so a small picture will do. The counter is read
        // straight after the render, before the next one replaces it.
        GlFixture.Shared.Render(108, 234);
        var one = renderer.DrawCalls;
        for (var i = 0; i < 12; i++)
            island.Parent!.Add(Station.Instantiate().Also(n =>
            {
                // Places twelve copies in four columns and three rows. i / 4 is whole-number
                // division: i = 6 gives x = (2 - 1.5) * 2 = 1 and y = 1 * 1.5 - 5 = -3.5.
                n.LocalPosition = new Vector3((i % 4 - 1.5f) * 2, i / 4 * 1.5f - 5, 10);
                n.LocalScale = new Vector3(0.25f);
            }));
        GlFixture.Shared.Render(108, 234);
        // Copies share the template's meshes and materials, so they should only add instances to
        // the existing batches. Exact equality catches even one mesh that falls out of its batch.
        Assert.Equal(one, renderer.DrawCalls);
    }

    [Fact]
    public void Far_away_the_scene_draws_fewer_triangles_and_near_again_all_of_them()
    {
        var (camera, _, _) = BuildScene();
        var renderer = SceneRenderer.Install();
        GlFixture.Shared.Render(W, H);
        var near = renderer.Triangles;
        var home = camera.Node.LocalPosition;
        // Scales the position from (0, 5.6, -16.5) to (0, 22.4, -66) with the rotation unchanged,
        // so the camera backs away roughly along its line of sight.
        camera.Node.LocalPosition = home * 4;
        GlFixture.Shared.Render(W, H);
        var far = renderer.Triangles;
        camera.Node.LocalPosition = home;
        GlFixture.Shared.Render(W, H);
        // The lower bound of 1 rules out a scene that saves triangles by not being drawn at all.
        // The exact count afterwards shows that the choice is made anew and does not stick.
        Assert.InRange(far, 1, near / 2);
        Assert.Equal(near, renderer.Triangles);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    public void A_coarser_form_is_taken_only_while_its_facets_stay_within_the_tolerance(string kind)
    {
        var fine = kind == "sphere" ? Primitives.Sphere(1, 8) : Primitives.Cylinder(1, 2, 0.1f, 48);
        Assert.Same(fine, fine.Detail(0));
        // A tolerance equal to the mesh's own error must still give the mesh itself, which fixes
        // the boundary case as well as zero.
        Assert.Same(fine, fine.Detail(fine.SurfaceError));
        foreach (var tolerance in new[] { 0.002f, 0.01f, 0.05f, 0.2f })
        {
            var chosen = fine.Detail(tolerance);
            // When no form is within the tolerance the fine mesh itself is the answer, even though
            // its own error may be larger; hence the second condition.
            Assert.True(chosen.SurfaceError <= tolerance || chosen == fine, $"{kind} at {tolerance}: error {chosen.SurfaceError}");
            Assert.True(chosen.TriangleCount <= fine.TriangleCount);
        }
        Assert.True(fine.Detail(0.2f).TriangleCount <= fine.TriangleCount / 4);
        // The coarse form is the same shape: its bounds stay those of the fine one.
        Assert.True(Vector3.Distance(fine.LocalBounds.Size, fine.Detail(0.2f).LocalBounds.Size) < 0.05f);
    }

    [Fact]
    public void Meshes_left_by_destroyed_objects_are_freed_unless_still_drawn_and_come_back_when_drawn_again()
    {
        var (_, _, island) = BuildScene();
        var g = GlFixture.Shared.Gl;
        var own = Primitives.Sphere(0.4f);
        var material = new Material("Ball") { BaseColor = new Vector4(1, 0.5f, 0.2f, 1) };
        var ball = new Node("Ball") { LocalPosition = new Vector3(0, 1.5f, 0) }.With(new MeshRenderer(own, material));
        var copy = Station.Instantiate();
        island.Parent!.Add(ball, copy);
        GlFixture.Shared.Render(108, 234);
        // Collected while both trees exist, but from the island only, so the list holds the meshes
        // that must outlive the copy.
        var shared = island.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();
        Assert.True(own.UploadedOn(g));

        // The ball's mesh is its own; the copy's meshes are the island's too, which still draws them.
        ball.Destroy();
        copy.Destroy();
        // The check comes after another render, because that is where the renderer can notice
        // which meshes are no longer drawn.
        GlFixture.Shared.Render(108, 234);
        Assert.False(own.UploadedOn(g));
        Assert.All(shared, m => Assert.True(m.UploadedOn(g), m.Name));

        // Uses the same Mesh object under a new node: freeing its buffers must leave the vertex
        // data, from which the next render uploads it again.
        island.Parent!.Add(new Node("Again") { LocalPosition = new Vector3(0, 1.5f, 0) }.With(new MeshRenderer(own, material)));
        GlFixture.Shared.Render(108, 234);
        Assert.True(own.UploadedOn(g));
    }

    [Fact]
    public void A_covered_scene_is_not_drawn()
    {
        BuildScene();
        // The flag is static, so the finally block has to clear it even when an assertion fails;
        // otherwise later tests would get black pictures.
        RenderPasses.SceneCovered = true;
        try
        {
            var pixels = GlFixture.Shared.Render(64, 138);
            // The fixture clears to opaque black before the passes run. Bytes cannot be negative,
            // so a sum of 0 means that all three are 0; alpha is left out because the clear sets
            // it to full.
            Assert.All(Enumerable.Range(0, pixels.Length / 4), i => Assert.Equal(0, pixels[i * 4] + pixels[i * 4 + 1] + pixels[i * 4 + 2]));
        }
        finally { RenderPasses.SceneCovered = false; }
    }

    // The window's frames keep the picture and draw again only where something changed; every such frame must look
    // as the same scene drawn whole by a renderer of its own.
    /// <summary>Pixels where any channel differs by more than a few levels.</summary>
    static int DifferingPixels(byte[] a, byte[] b)
    {
        var n = 0;
        // Steps one RGBA pixel at a time and ignores alpha. A difference of 6 passes and 7 counts.
        // Both arrays must come from renders of the same size, as only the length of the first is
        // looked at.
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 6 || Math.Abs(a[i + 1] - b[i + 1]) > 6 || Math.Abs(a[i + 2] - b[i + 2]) > 6) n++;
        return n;
    }

    [Fact]
    public void Kept_frames_match_whole_ones_while_things_move_stand_still_and_the_light_changes()
    {
        var (_, sun, island) = BuildScene();
        var kept = SceneRenderer.Install();
        // It is not installed but handed to the fixture directly, so it holds no picture in common
        // with the one under test.
        var whole = new SceneRenderer();
        var cube = new Node("Cube") { LocalPosition = new Vector3(-2, 1.5f, -2) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.8f), 0.1f), new Material("Red") { BaseColor = new Vector4(0.9f, 0.2f, 0.2f, 1) }));
        island.Add(cube);
        var sparkles = island.Parent!.Find("Sparkles")!;
        var draws = new List<SceneRenderer.PictureDraw>();

        // Time moves once per step, before both renders, so the two renderers see the same moment.
        // Rendering and then ticking between them would make moving things differ.
        void Frame(string step)
        {
            Runtime.Tick(1 / 30.0);
            var a = GlFixture.Shared.Render(W, H, [kept], keepsPicture: true);
            var b = GlFixture.Shared.Render(W, H, [whole], keepsPicture: false);
            draws.Add(kept.LastDraw);
            var off = DifferingPixels(a, b);
            // Allows a thousandth of the picture, 404 pixels, for small differences along edges.
            // The images are saved only on failure.
            if (off > W * H / 1000)
            {
                var path = GlFixture.SavePng(a, W, H, $"kept-{step}.png");
                GlFixture.SavePng(b, W, H, $"whole-{step}.png");
                Assert.Fail($"{step}: {off} pixels differ from the whole picture ({kept.LastDraw}, {path})");
            }
        }

        // A cube sliding across: the frames after the first draw only round it and its shadow.
        sparkles.SetActive(false);
        for (var i = 0; i < 20; i++)
        {
            cube.LocalPosition += new Vector3(0.06f, 0, 0);
            Frame($"moving-{i}");
        }
        // The first frame has no earlier picture to build on. Of all twenty, at least 15 must be
        // partial, which leaves room for periodic whole frames.
        Assert.Equal(SceneRenderer.PictureDraw.Whole, draws[0]);
        Assert.True(draws.Count(d => d == SceneRenderer.PictureDraw.Partial) >= 15, string.Join(",", draws));
        // The share is that of the last moving frame alone. It catches a renderer that calls its
        // frames partial while redrawing nearly everything.
        Assert.True(kept.LastDrawnShare < 0.3f, $"a partial frame drew {kept.LastDrawnShare:P0} of the picture");

        // Sparkles drifting all over, and then gone.
        sparkles.SetActive(true);
        for (var i = 0; i < 5; i++) Frame($"sparkles-{i}");
        sparkles.SetActive(false);

        // Nothing moving: the picture is kept as it stands until its whole frame comes round.
        draws.Clear();
        // The sparkles were switched off without a frame in between, so the first of these still
        // has to erase them. That is why a kept frame is required only somewhere among the six.
        for (var i = 0; i < 6; i++) Frame($"still-{i}");
        Assert.Contains(SceneRenderer.PictureDraw.Kept, draws);

        // The cube taken away leaves no trace; the light changing redraws everything.
        cube.SetActive(false);
        Frame("removed");
        sun.Intensity *= 0.6f;
        Frame("dimmed");
        // A change of sunlight can alter any lit surface, so no smaller region would be enough.
        Assert.Equal(SceneRenderer.PictureDraw.Whole, kept.LastDraw);
    }

    /// <summary>
    /// The shader solves the ray and sphere equation for the nearer hit, discards misses and writes
    /// the hit's own depth, so the visible shape is a ball and not its box. Centre and radius come
    /// from the model matrix: a first column of length 1.2 gives a radius of 0.6. The test moves
    /// the ball and compares every kept frame with a whole one.
    /// </summary>
    [Fact]
    public void A_drifting_ball_drawn_by_its_box_casts_its_shadow_through_its_stand_in_as_a_whole_frame_does()
    {
        var (_, _, island) = BuildScene();
        island.Parent!.Find("Sparkles")!.SetActive(false);
        // A ball traced inside its box, whose shadow its stand-in sphere casts.
        var ball = new Material("TracedBall", Shader.BoundingBox("TracedBall", """
            void main() {
                vec3 ro = tolvoRayOrigin();
                vec3 rd = tolvoRayDir();
                vec3 c = uModel[3].xyz;
                float r = 0.5 * length(uModel[0].xyz);
                vec3 oc = ro - c;
                float b = dot(oc, rd);
                float disc = b * b - (dot(oc, oc) - r * r);
                if (disc < 0.0) discard;
                vec3 p = ro + rd * (-b - sqrt(disc));
                vec3 n = normalize(p - c);
                fragColor = vec4(shade(vec3(0.9, 0.6, 0.3), 0.4, n, p, tolvoShadowPos(p, n)), 1.0);
                gl_FragDepth = tolvoDepth(p);
            }
            """));
        var box = new BoundingBoxRenderer { Material = ball, ShadowProxy = Primitives.Sphere(0.5f), Size = new Vector3(1.2f) };
        var node = new Node("Ball") { LocalPosition = new Vector3(-2.5f, 2.2f, 0.5f) }.With(box);
        island.Add(node);
        var kept = SceneRenderer.Install();
        var whole = new SceneRenderer();
        for (var i = 0; i < 24; i++)
        {
            // Over 24 frames the ball travels 4.8 units in x, from -2.5 to 2.3, so its shadow
            // passes over different parts of the island.
            node.LocalPosition += new Vector3(0.2f, 0, 0.03f);
            Runtime.Tick(1 / 30.0);
            var a = GlFixture.Shared.Render(W, H, [kept], keepsPicture: true);
            var b = GlFixture.Shared.Render(W, H, [whole], keepsPicture: false);
            var off = DifferingPixels(a, b);
            if (off > W * H / 1000)
            {
                GlFixture.SavePng(b, W, H, $"whole-ball-{i}.png");
                Assert.Fail($"frame {i}: {off} pixels differ from the whole picture ({kept.LastDraw}, {GlFixture.SavePng(a, W, H, $"kept-ball-{i}.png")})");
            }
        }
        Assert.True(kept.LastDrawnShare < 0.5f, $"a frame drew {kept.LastDrawnShare:P0} of the picture");
    }

    [Fact]
    public void The_sky_drawn_again_in_a_kept_picture_follows_it_where_it_shows_and_leaves_what_covers_it()
    {
        var (camera, _, island) = BuildScene();
        // A sky that changes with its time alone, which the kept picture follows only every so many frames.
        var sky = new Material("TimedSky", Shader.FullScreen("TimedSky", """
            uniform float _SkyTime;
            void main() { fragColor = vec4(0.1 + 0.05 * _SkyTime, 0.2 + 0.5 * vUv.y, 0.5, 1.0); }
            """));
        camera.Sky = sky;
        // As at home: one sample a pixel, the edges smoothed by the final pass.
        camera.Msaa = 1;
        camera.Fxaa = true;
        var kept = SceneRenderer.Install();
        var whole = new SceneRenderer();
        // Something slow, which the frames between draw again only once it has moved far enough to show.
        var cube = new Node("Cube") { LocalPosition = new Vector3(-2, 3.5f, -2) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.8f), 0.1f), new Material("Red") { BaseColor = new Vector4(0.9f, 0.2f, 0.2f, 1) }));
        island.Add(cube);
        // A wall that hides the lower part of the view.
        island.Parent!.Add(new Node("Wall") { LocalPosition = new Vector3(0, 2.5f, -11) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(14, 4, 0.3f), 0.05f), new Material("Wall") { BaseColor = new Vector4(0.5f, 0.4f, 0.8f, 1) })));
        // Drifting sparkles would cause redraws of their own and hide whether the sky alone was
        // refreshed.
        island.Parent!.Find("Sparkles")!.SetActive(false);
        var sinceWhole = 0;
        var refreshed = false;
        // Stops after the first sky refresh that can be checked. The limit of three periods leaves
        // time for whole frames that restart the count.
        for (var i = 0; i < 3 * SceneRenderer.SkyEvery && !refreshed; i++)
        {
            // The shader's red grows by 0.05 with each step until it reaches 1 at i = 18, so a sky
            // left from several frames earlier shows up in the comparison.
            sky.SetFloat("_SkyTime", i);
            cube.LocalPosition += new Vector3(0.004f, 0, 0);
            Runtime.Tick(1 / 30.0);
            var a = GlFixture.Shared.Render(W, H, [kept], keepsPicture: true);
            // Counts frames since the last whole one, which also brings the sky up to date. After
            // a whole frame at i = 0, the count reaches SkyEvery at i = SkyEvery.
            sinceWhole = kept.LastDraw == SceneRenderer.PictureDraw.Whole ? 0 : sinceWhole + 1;
            // Until the refresh is due, the kept sky may lag behind its time, so comparing earlier
            // would report differences that are allowed.
            if (sinceWhole < SceneRenderer.SkyEvery) continue;
            refreshed = true;
            var b = GlFixture.Shared.Render(W, H, [whole], keepsPicture: false);
            // A whole frame would match trivially and a kept one would not have touched the sky,
            // so only a partial draw proves the refresh.
            Assert.Equal(SceneRenderer.PictureDraw.Partial, kept.LastDraw);
            var off = DifferingPixels(a, b);
            Assert.True(off <= W * H / 1000, $"{off} pixels differ from the whole picture ({GlFixture.SavePng(a, W, H, "kept-sky.png")})");
            // The wall covers part of the view: there the picture was not drawn again.
            Assert.True(kept.LastDrawnShare < 0.7f, $"the sky's frame drew {kept.LastDrawnShare:P0} of the picture {GlFixture.SavePng(a, W, H, "kept-sky.png")}");
        }
        // Without this the test would pass if whole frames kept restarting the count and the
        // comparison was never reached.
        Assert.True(refreshed);
    }

    [Fact]
    public void A_renderer_taken_to_a_new_context_draws_as_a_new_one_does()
    {
        BuildScene();
        var moved = new SceneRenderer();
        // This first render makes the renderer create its OpenGL objects and its kept picture in
        // the shared context. Object names mean nothing in another context, so both must be made
        // again there.
        GlFixture.Shared.Render(W, H, [moved], keepsPicture: true);
        using var other = GlFixture.Another();
        // Asking to keep the picture again is what tempts the renderer to reuse the one from the
        // first context. The new renderer on the next line draws the reference in the same
        // context.
        var again = other.Render(W, H, [moved], keepsPicture: true);
        var fresh = other.Render(W, H, [new SceneRenderer()], keepsPicture: false);
        Assert.True(DifferingPixels(again, fresh) <= W * H / 1000, $"{DifferingPixels(again, fresh)} pixels differ");
    }
}

/// <summary>
/// Lets a node be set up inside an expression and passed on. The callback runs at once, before the
/// node is returned, so a captured loop counter still has its current value and the node is placed
/// before it joins a parent.
/// </summary>
static class NodeTestExtensions
{
    public static Node Also(this Node node, Action<Node> setup)
    {
        setup(node);
        return node;
    }
}
