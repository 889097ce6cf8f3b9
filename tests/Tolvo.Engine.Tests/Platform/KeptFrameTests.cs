/*
 * Compares two drawings of the same moment: the window's kept picture, updated by RenderFrame and
 * read back with ReadFrame, and a full one from RenderToBitmap. One test applies a list of
 * interface changes over three grounds made with StillScene and MovingScene; the other moves a
 * cube in a real 3D scene beneath a translucent card. DifferingPixels judges each pair, and
 * LastDrawnShare limits how much was redrawn, so a renderer that simply redrew everything would
 * fail too. The order is change, Tick, RenderFrame, then the two bitmaps.
 */
using Silk.NET.OpenGL;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.Platform;

/// <summary>
/// The window keeps its last frame: a frame draws again only where something changed, and must look as the same
/// frame drawn whole.
/// </summary>
[Collection("Runtime")]
public sealed class KeptFrameTests : IDisposable
{
    const int W = 432, H = 936;
    readonly DesktopHost host;

    public KeptFrameTests()
    {
        Runtime.Reset();
        host = new DesktopHost(new WindowOptions { Offscreen = true, Size = (W, H), VSync = false });
        UISystem.Install();
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }

    /// <summary>A still 3D picture: a dark band over the screen's middle, drawn again only where the frame asks.</summary>
    sealed class StillScene : IPresentsDamage
    {
        public int Order => 10;

        public void Render(FrameTarget t)
        {
            var g = t.Gl;
            g.Enable(EnableCap.ScissorTest);
            // Without damage, or with damage marked whole, the full screen is drawn. Otherwise
            // only the listed rectangles are touched, cut to the screen.
            if (t.Damage is { Whole: false } damage)
                foreach (var r in damage.Rects) Band(g, t, SKRectI.Intersect(r, t.ScreenRect));
            else Band(g, t, t.ScreenRect);
            // Scissoring is global GL state; left on, it would clip later drawing to the last
            // rectangle.
            g.Disable(EnableCap.ScissorTest);
        }

        static void Band(GL g, FrameTarget t, SKRectI r)
        {
            if (r.IsEmpty) return;
            // GL counts y from the bottom and the rectangle from the top, so a strip from 0 to 100
            // in a 936 high target starts at 836. Clear obeys the scissor, which is what confines
            // the drawing to r.
            g.Scissor(r.Left, t.PixelHeight - r.Bottom, (uint)r.Width, (uint)r.Height);
            g.ClearColor(0.1f, 0.2f, 0.4f, 1);
            g.Clear(ClearBufferMask.ColorBufferBit);
            // The band is the middle third, y 312 to 624 at this height, cut to r so that a
            // partial redraw gives the same pixels as a whole one.
            var band = SKRectI.Intersect(r, new SKRectI(0, t.PixelHeight / 3, t.PixelWidth, 2 * t.PixelHeight / 3));
            if (band.IsEmpty) return;
            g.Scissor(band.Left, t.PixelHeight - band.Bottom, (uint)band.Width, (uint)band.Height);
            g.ClearColor(0.5f, 0.1f, 0.1f, 1);
            g.Clear(ClearBufferMask.ColorBufferBit);
        }
    }

    /// <summary>A 3D pass that knows nothing of kept windows and draws its picture whole, a little different each frame.</summary>
    sealed class MovingScene : IRenderPass
    {
        int frame;
        public int Order => 10;

        public void Render(FrameTarget t)
        {
            // A capture of the same frame shows the same picture.
            if (t.KeepsPicture) frame++;
            // Green steps by 0.1, about 25 of 255, and starts over after eight frames. A stale
            // frame therefore stands out well beyond the tolerance of DifferingPixels, even
            // through the translucent page.
            t.Gl.ClearColor(0.2f, frame % 8 / 10f, 0.3f, 1);
            t.Gl.Clear(ClearBufferMask.ColorBufferBit);
        }
    }

    /// <summary>
    /// Counts pixels where red, green or blue is off by more than 6, which lets small rounding
    /// differences pass. Alpha is not compared, and b must be at least as large as a.
    /// </summary>
    static int DifferingPixels(SKBitmap a, SKBitmap b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) > 6 || Math.Abs(p.Green - q.Green) > 6 || Math.Abs(p.Blue - q.Blue) > 6) n++;
            }
        return n;
    }

    public static TheoryData<string> Grounds => ["still scene", "opaque page", "moving scene"];

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Each_change_is_drawn_where_it_happens_and_nothing_stays_behind(string ground)
    {
        IRenderPass under = ground == "moving scene" ? new MovingScene() : new StillScene();
        // UISystem.Install in the constructor registered this pass; Single also fails the test if
        // it were there twice.
        var ui = RenderPasses.All.OfType<UIRenderPass>().Single();
        IRenderPass[] passes = [under, ui];
        var page = new Box { Fill = ground == "opaque page" ? new SKColor(240, 236, 228) : new SKColor(255, 255, 255, 40), Opaque = ground == "opaque page" };
        var card = new Box(new Label("托沃 Tolvo") { Anchor = Anchors.Center })
        {
            Anchor = Anchors.Center, Size = new(420, 260), Fill = new SKColor(30, 160, 120), Corners = 40,
            Shadows = [new Shadow(new SKColor(0, 0, 0, 90), 30, new Vector2(0, 12))],
        };
        var group = new UIElement(card) { Anchor = Anchors.Center, Size = new(600, 600) };
        UILayers.Pages.Add(page, group);
        // The steps build on one another: the fade acts on the card already moved and recoloured,
        // and the last step destroys the group that holds it. Small marks a frame that must draw
        // less than half the window.
        var steps = new (string What, Action Change, bool Small)[]
        {
            ("first frame", () => { }, false),
            // Under an opaque page a whole frame follows nothing, so the one after it is whole too.
            ("second frame", () => { }, false),
            ("nothing", () => { }, true),
            ("moved", () => card.Translation = new Vector2(180, -420), true),
            ("recoloured", () => card.Fill = new SKColor(200, 90, 30), true),
            ("group faded", () => group.Alpha = 0.5f, true),
            ("turned and scaled", () => { card.Angle = 12; card.Scale = new Vector2(0.8f); }, true),
            ("toast", () => UILayers.Toasts.Add(new Box(new Label("已保存")) { Anchor = Anchors.TopStretch, Height = 120, Fill = SKColors.Black.WithAlpha(200) }), true),
            ("toast gone", () => UILayers.Toasts.DestroyChildren(), true),
            ("card hidden", () => card.SetActive(false), true),
            ("group gone", () => group.Destroy(), true),
        };
        foreach (var (what, change, small) in steps)
        {
            change();
            Runtime.Tick(1.0 / 60);
            RenderPasses.SceneCovered = ground == "opaque page";
            host.Renderer.RenderFrame(W, H, passes);
            using var kept = host.Renderer.ReadFrame(W, H);
            using var whole = host.Renderer.RenderToBitmap(passes, W, H);
            Assert.True(DifferingPixels(kept, whole) == 0, $"{ground}, {what}: {DifferingPixels(kept, whole)} pixels differ from the frame drawn whole");
            // The moving scene changes the full picture in each frame, so no limit on the share
            // can hold there.
            if (small && ground != "moving scene")
                Assert.True(host.Renderer.LastDrawnShare < 0.5f, $"{ground}, {what}: drew {host.Renderer.LastDrawnShare:P0} of the window");
        }
    }

    [Fact]
    public void A_moving_scene_under_the_interface_and_an_interface_changing_over_a_still_one_look_as_drawn_whole()
    {
        var camera = new Camera { FieldOfView = 40, Near = 0.5f, Far = 40, Sky = Sky.Gradient("#2B2670", "#C89BE0", "#3A2F86", 0.3f) };
        var cube = new Node("Cube") { LocalPosition = new Vector3(-2.5f, 0.5f, 0) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(1.2f), 0.15f), new Engine.Rendering.Material("Red") { BaseColor = new Vector4(0.9f, 0.2f, 0.2f, 1) }));
        var ground = new Node("Ground") { LocalPosition = new Vector3(0, -0.5f, 0) }
            .With(new MeshRenderer(Primitives.RoundedBox(new Vector3(12, 0.4f, 12), 0.1f), new Engine.Rendering.Material("Ground") { BaseColor = new Vector4(0.5f, 0.85f, 0.8f, 1) }));
        Runtime.AddRoot(new Node("Scene").Add(
            new Node("MainCamera") { LocalPosition = new Vector3(0, 4, -12), LocalEuler = new Vector3(15, 0, 0) }.With(camera),
            new Node("Sun") { LocalEuler = new Vector3(45, 120, 0) }.With(new DirectionalLight()),
            ground, cube));
        var scene = SceneRenderer.Install();
        // A second renderer draws the reference pictures, so these captures do not go through the
        // instance whose kept frames are being tested.
        var whole = new SceneRenderer();
        var ui = RenderPasses.All.OfType<UIRenderPass>().Single();
        var card = new Box(new Label("托沃 Tolvo") { Anchor = Anchors.Center })
        {
            Anchor = Anchors.Center, Size = new(520, 220), Fill = new SKColor(255, 255, 255, 150), Corners = 40,
        };
        UILayers.Pages.Add(card, new Box { Anchor = Anchors.BottomStretch, Height = 260, Fill = new SKColor(40, 40, 70, 220) });

        void Frame(string step)
        {
            Runtime.Tick(1 / 30.0);
            host.Renderer.RenderFrame(W, H, RenderPasses.All);
            using var kept = host.Renderer.ReadFrame(W, H);
            using var drawn = host.Renderer.RenderToBitmap([whole, ui], W, H);
            var off = DifferingPixels(kept, drawn);
            // 432 x 936 / 1000 allows 404 differing pixels, where the flat scenes of the other
            // test allow none.
            Assert.True(off <= W * H / 1000, $"{step}: {off} pixels differ from the frame drawn whole ({scene.LastDraw})");
        }

        var shares = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 0.4 carry the cube from x = -2.5 to 2.3, so it leaves old places to
            // be repainted as well as new ones.
            cube.LocalPosition += new Vector3(0.4f, 0, 0);
            Frame($"cube moving {i}");
            shares.Add(host.Renderer.LastDrawnShare);
        }
        // The scene's own changes are copied into the window, not the whole picture.
        Assert.True(shares.Skip(4).Max() < 0.6f, string.Join(", ", shares));
        for (var i = 0; i < 3; i++) Frame($"all still {i}");
        card.Translation = new Vector2(0, 500);
        Frame("card moved");
        UILayers.Toasts.Add(new Box(new Label("已保存")) { Anchor = Anchors.TopStretch, Height = 120, Fill = SKColors.Black.WithAlpha(200) });
        Frame("toast");
        UILayers.Toasts.DestroyChildren();
        Frame("toast gone");
        // Removes the card and moves the cube before the same frame, so damage from the interface
        // and from the scene has to be combined.
        card.Destroy();
        cube.LocalPosition += new Vector3(0.4f, 0, 0);
        Frame("card gone while the cube moves");
    }
}
