/*
 * Draws a customised creature off screen and judges the resulting pixels, so a look that loads but
 * does not show still fails. Portrait builds the scene and hands back the controller; a test then
 * sets a personality or calls UpdateConf, ticks one frame, renders, and measures the bytes with
 * Pixel, Covered or Changed. The tick between change and render gives the creature a frame to take
 * the change up. Scene, camera, personality and render passes are held in statics, so they are
 * reset around each test, and the shared collection keeps these tests from running in parallel
 * with others in it.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.Tests.Rendering;

namespace Tolvo.App.Tests.Companion;

/// <summary>The creature drawn off screen in a portrait, at the scores that change its look.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class CreatureRenderTests : IDisposable
{
    /// <summary>
    /// Size of the rendered picture in pixels. A picture holds W * H * 4 = 404352 bytes, four to a
    /// pixel, and Pixel relies on this same size to turn a screen point into an index.
    /// </summary>
    const int W = 216, H = 468;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one and drops what an
    /// earlier test left in the engine's statics.
    /// </summary>
    public CreatureRenderTests()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
        Lighting.Reset();
        ShaderGlobals.Reset();
        // Pins the quality level, so the pictures do not depend on what the machine running the
        // tests would be given.
        TolvoCustomizationController.qualitySource = () => QualityLevel.High;
        Support.TestPackage.Use();
    }

    public void Dispose()
    {
        // ToList takes a copy first, because Remove changes the collection that the loop would
        // otherwise be walking.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Personality.current = null;
        SceneCameraGetter.mainCamera = null;
        Runtime.Reset();
    }

    /// <summary>
    /// Builds camera, sun and creature under one root, applies the first look and returns the
    /// controller ready to be measured. The backdrop is the clear colour #2A1F5C, whose bytes
    /// Covered and the hand check below repeat, so the three must change together.
    /// </summary>
    static TolvoCustomizationController Portrait()
    {
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var cam = new Node("MainCamera").With(new Camera { FieldOfView = 30, ClearColor = Colors.Hex("#2A1F5C"), Msaa = 1 });
        cam.LocalPosition = new Vector3(0, 0.2f, -7.5f);
        cam.LocalEuler = new Vector3(3, 0, 0);
        var creature = new Node("Tolvo") { LocalEuler = new Vector3(0, 8, 0) };
        root.Add(cam, new Node("Sun") { LocalEuler = new Vector3(40, 30, 0) }.With(new DirectionalLight { Shadows = false }), creature);
        SceneRenderer.Install();
        SceneCameraGetter.mainCamera = cam.GetComponent<Camera>();
        var controller = TolvoModel.Build(creature);
        controller.UpdateConf(TolvoModel.FirstLook());
        // Twenty ticks of a thirtieth of a second run the scene for about 0.67 seconds before a
        // test measures anything.
        for (var i = 0; i < 20; i++) Runtime.Tick(1 / 30.0);
        return controller;
    }

    /// <summary>
    /// Reads the colour under a screen point. Screen Y grows upwards while the picture's rows run
    /// from the top down, hence 1 - Y / Height. The centre of the screen gives row 234 and column
    /// 108, so byte (234 * 216 + 108) * 4 = 202608. The point must lie inside the screen: Y = 0
    /// gives row 468, one past the last.
    /// </summary>
    static Vector3 Pixel(byte[] rgba, Vector3 screen)
    {
        var i = ((int)((1 - screen.Y / Screen.Height) * H) * W + (int)(screen.X / Screen.Width * W)) * 4;
        return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// Weighs the channels by the Rec. 709 luma factors, which add up to 1, so the result stays in
    /// the same 0 to 255 range as the bytes.
    /// </summary>
    static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [Fact]
    public void Play_sets_how_vivid_the_creature_is_and_exercise_how_big_its_tail()
    {
        var controller = Portrait();
        var camera = Camera.Main!;
        // Projected once, before the loop, so the three shots are compared at the same spot of the
        // screen. The point is given in the creature's own space and goes through its node's
        // transform first.
        var cheek = camera.WorldToScreenPoint(controller.Node.TransformPoint(new Vector3(0.25f, -0.25f, -0.5f)));
        var shots = new Dictionary<string, Vector3>();
        // The fourth entry of dims is the play score on a scale from -1 to 1, where 0 stands for
        // 50 and 1 for 100; 0.6 is therefore a score of 80.
        foreach (var (file, play) in new[] { ("tolvo-new.png", (float?)0.6f), ("tolvo-play100.png", 1f), ("tolvo-play50.png", 0f) })
        {
            Personality.current = play is { } p ? new Personality { dims = [0.6f, 0.4f, 0.5f, p] } : null;
            Runtime.Tick(1 / 30.0);
            var pixels = GlFixture.Shared.Render(W, H);
            GlFixture.SavePng(pixels, W, H, file);
            shots[file] = Pixel(pixels, cheek);
        }
        Personality.current = new Personality { dims = [-0.8f, 0.4f, 1, 0.6f] }; // short sleep, deep focus
        Runtime.Tick(1 / 30.0);
        GlFixture.SavePng(GlFixture.Shared.Render(W, H), W, H, "tolvo-tired.png");
        // Clearly duller at play 50, though a low score only dims the creature and never darkens it to black.
        Assert.True(Luma(shots["tolvo-play100.png"]) > Luma(shots["tolvo-play50.png"]) * 1.12f, string.Join(", ", shots));

        Personality.current = new Personality { dims = [0, -0.4f, 0, 0] }; // exercise 30
        Runtime.Tick(1 / 30.0);
        // Read before the next personality is set, since GetRadius is asked again below for the
        // other end of the comparison. Exercise 30 must give a tail more than twice as large as
        // exercise 100.
        var tail30 = controller.tailBall!.GetRadius();
        Personality.current = new Personality { dims = [0, 1, 0, 0] };
        Runtime.Tick(1 / 30.0);
        Assert.True(tail30 > controller.tailBall.GetRadius() * 2, $"{tail30} against {controller.tailBall.GetRadius()}");
    }

    /// <summary>How many pixels differ clearly from the backdrop: the creature's size on screen.</summary>
    static int Covered(byte[] rgba)
    {
        // Sums the differences of red, green and blue and ignores alpha. A pixel off by 10 in each
        // channel totals 30 and still counts as backdrop; one more step in any channel makes it
        // count as creature.
        var n = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - 0x2A) + Math.Abs(rgba[i + 1] - 0x1F) + Math.Abs(rgba[i + 2] - 0x5C) > 30) n++;
        return n;
    }

    [Fact]
    public void Each_shape_draws_and_a_creature_of_mixed_shapes_draws_them_all()
    {
        // Seeded before Portrait, so random numbers drawn while the creature is built and ticked
        // come out the same on each run.
        Rng.Seed(7);
        var controller = Portrait();
        var looks = new List<(string name, TolvoCharacterConfiguration look)>();
        foreach (var shape in Enum.GetValues<BallShapeType>())
        {
            var look = TolvoModel.FirstLook();
            (look.bodyShapeType, look.handShapeType, look.tailShapeType, look.hairShapeType) = (shape, shape, shape, shape);
            looks.Add(($"tolvo-shape-{shape}.png", look));
        }
        // The mixed look must be added last: the hand check at the end reads both the last picture
        // and the controller, which still wears the look applied last.
        var mixed = TolvoModel.FirstLook();
        (mixed.bodyShapeType, mixed.handShapeType, mixed.tailShapeType, mixed.hairShapeType, mixed.hairType) =
            (BallShapeType.olive, BallShapeType.Cube, BallShapeType.cylinder, BallShapeType.Cube, HairType.HorseTail);
        looks.Add(("tolvo-shape-mixed.png", mixed));
        var covered = new Dictionary<string, int>();
        var pictures = new List<byte[]>();
        foreach (var (name, look) in looks)
        {
            controller.UpdateConf(look);
            Runtime.Tick(1 / 30.0);
            var pixels = GlFixture.Shared.Render(W, H);
            GlFixture.SavePng(pixels, W, H, name);
            covered[name] = Covered(pixels);
            pictures.Add(pixels);
        }
        // Each look fills a creature's worth of the portrait, and no two shapes look alike.
        Assert.All(covered, c => Assert.InRange(c.Value, W * H / 12, W * H / 2));
        // Starting j at i + 1 compares each pair once and never a picture with itself. The
        // comparison is byte for byte, so a single differing byte is enough to pass.
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"{looks[i].name} and {looks[j].name} look the same");
        // Every run of shapes is drawn: the mixed creature's last picture shows its cube hands out to their edges.
        var hand = controller.lHandBall!;
        // A point four fifths of the radius out from the hand's centre, towards the creature's
        // negative Right. If the hand's shape were left undrawn, the backdrop would show there.
        var edge = Camera.Main!.WorldToScreenPoint(hand.Node.Position - controller.Node.Right * hand.GetRadius() * 0.8f);
        Assert.True(Vector3.Distance(Pixel(pictures[^1], edge), new Vector3(0x2A, 0x1F, 0x5C)) > 30, string.Join(", ", covered));
    }

    /// <summary>How many pixels of two pictures differ by more than a trace.</summary>
    static int Changed(byte[] a, byte[] b)
    {
        // Same measure as Covered, but between two pictures of equal size: differences of 10, 10
        // and 5 total 25 and count, while 8, 8 and 8 total 24 and do not.
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24) n++;
        return n;
    }

    [Fact]
    public void Every_texture_choice_visibly_changes_the_creature()
    {
        Rng.Seed(7);
        var controller = Portrait();
        // The baseline with the four texture choices at Normal. Each look below starts from its
        // own call, because the looks are kept in a list and drawn later, so they must not share
        // one object.
        static TolvoCharacterConfiguration Plain()
        {
            var look = TolvoModel.FirstLook();
            (look.mainBodyTexture, look.eyesBackgroundTexType, look.faceShapeType, look.facePaintType) =
                (MainBodyTexture.Normal, EyesBackgroundTexType.Normal, FaceShapeType.Normal, FacePaintType.Normal);
            return look;
        }
        byte[] Draw(TolvoCharacterConfiguration look, string name)
        {
            controller.UpdateConf(look);
            Runtime.Tick(1 / 30.0);
            var pixels = GlFixture.Shared.Render(W, H);
            GlFixture.SavePng(pixels, W, H, name);
            return pixels;
        }
        var plain = Draw(Plain(), "tolvo-texture-none.png");
        var looks = new List<(string name, TolvoCharacterConfiguration look)>();
        // GetValues returns members in order of value, and Skip(1) leaves out the lowest, taken to
        // be the Normal already set by Plain. A new member joins the test by itself.
        foreach (var m in Enum.GetValues<MainBodyTexture>().Skip(1)) { var l = Plain(); l.mainBodyTexture = m; looks.Add(($"body-{m}", l)); }
        foreach (var m in Enum.GetValues<EyesBackgroundTexType>().Skip(1)) { var l = Plain(); l.eyesBackgroundTexType = m; looks.Add(($"eyes-{m}", l)); }
        foreach (var m in Enum.GetValues<FaceShapeType>().Skip(1)) { var l = Plain(); l.faceShapeType = m; looks.Add(($"face-{m}", l)); }
        foreach (var m in Enum.GetValues<FacePaintType>().Skip(1)) { var l = Plain(); l.facePaintType = m; looks.Add(($"paint-{m}", l)); }
        // ToList makes the drawing happen here, once per look. Left lazy, the query would render
        // again on each pass over it, at a later moment of the animation.
        var pictures = looks.Select(l => (l.name, pixels: Draw(l.look, $"tolvo-texture-{l.name}.png"))).ToList();
        // Each choice changes a patch of the creature that a glance finds, and no two choices look alike. The eye
        // backdrops fill the smallest patch: both eyes, less their catch-lights.
        var small = pictures.Where(p => Changed(p.pixels, plain) < 60).Select(p => $"{p.name} {Changed(p.pixels, plain)}").ToList();
        Assert.Empty(small);
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.True(Changed(pictures[i].pixels, pictures[j].pixels) > 20, $"{pictures[i].name} and {pictures[j].name} look alike");
    }
}
