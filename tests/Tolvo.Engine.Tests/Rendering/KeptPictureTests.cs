using Tolvo.Engine.Graphics;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Tests.Rendering;

/// <summary>
/// The window's frames keep the picture and draw again only where something changed; every such frame must look as
/// the same scene drawn whole by a renderer of its own.
/// </summary>
[Collection("Runtime")]
public sealed class KeptPictureTests : IDisposable
{
    const int W = 432, H = 936;

    public KeptPictureTests()
    {
        Runtime.Reset();
        PhysicsWorld.Reset();
        Lighting.Reset();
    }

    public void Dispose()
    {
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        PhysicsWorld.Reset();
    }

    /// <summary>Pixels where any channel differs by more than a few levels.</summary>
    static int Differing(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 6 || Math.Abs(a[i + 1] - b[i + 1]) > 6 || Math.Abs(a[i + 2] - b[i + 2]) > 6) n++;
        return n;
    }

    [Fact]
    public void Kept_frames_match_whole_ones_while_things_move_stand_still_and_the_light_changes()
    {
        var (_, sun, island) = SceneRenderTests.BuildScene();
        var kept = SceneRenderer.Install();
        var whole = new SceneRenderer();
        var cube = new Node("Cube") { LocalPosition = new Vector3(-2, 1.5f, -2) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(0.8f), 0.1f), new Material("Red") { BaseColor = new Vector4(0.9f, 0.2f, 0.2f, 1) }));
        island.Add(cube);
        var sparkles = island.Parent!.Find("Sparkles")!;
        var draws = new List<SceneRenderer.PictureDraw>();

        void Frame(string step)
        {
            Runtime.Tick(1 / 30.0);
            var a = GlFixture.Shared.Render(W, H, [kept], keepsPicture: true);
            var b = GlFixture.Shared.Render(W, H, [whole], keepsPicture: false);
            draws.Add(kept.LastDraw);
            var off = Differing(a, b);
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
        Assert.Equal(SceneRenderer.PictureDraw.Whole, draws[0]);
        Assert.True(draws.Count(d => d == SceneRenderer.PictureDraw.Partial) >= 15, string.Join(",", draws));
        Assert.True(kept.LastDrawnShare < 0.3f, $"a partial frame drew {kept.LastDrawnShare:P0} of the picture");

        // Sparkles drifting all over, and then gone.
        sparkles.SetActive(true);
        for (var i = 0; i < 5; i++) Frame($"sparkles-{i}");
        sparkles.SetActive(false);

        // Nothing moving: the picture is kept as it stands until its whole frame comes round.
        draws.Clear();
        for (var i = 0; i < 6; i++) Frame($"still-{i}");
        Assert.Contains(SceneRenderer.PictureDraw.Kept, draws);

        // The cube taken away leaves no trace; the light changing redraws everything.
        cube.SetActive(false);
        Frame("removed");
        sun.Intensity *= 0.6f;
        Frame("dimmed");
        Assert.Equal(SceneRenderer.PictureDraw.Whole, kept.LastDraw);
    }
}
