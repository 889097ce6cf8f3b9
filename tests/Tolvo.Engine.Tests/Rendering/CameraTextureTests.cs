/*
 * Renders one scene with two cameras, one for the window and one with a CameraTexture as its
 * target, and checks that each picture holds only what its own camera sees. The texture is then
 * drawn through the interface's Image with Skia on the same GL context, to show that it comes out
 * the right way up. Render passes, lighting, shader globals and screen size are process-wide
 * state, so they are reset around the test.
 */
using Silk.NET.OpenGL;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;
using Image = Tolvo.Engine.UI.Image;
using Material = Tolvo.Engine.Rendering.Material;

namespace Tolvo.Engine.Tests.Rendering;

/// <summary>A camera that draws into a texture of its own, and an interface image that shows that texture.</summary>
[Collection("Runtime")]
public sealed class CameraTextureTests : IDisposable
{
    const int W = 54, H = 117;

    public CameraTextureTests()
    {
        // Clears what an earlier test may have left registered, before this one sets its own
        // screen size.
        Dispose();
        RenderPasses.SceneCovered = false;
        Screen.SetPixelSize(W, H);
        ShaderGlobals.Reset();
    }

    public void Dispose()
    {
        // The copy lets passes be removed while the loop runs.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        Lighting.Reset();
    }

    /// <summary>
    /// The base is black and the colour comes from emission, so the expected pixels do not depend
    /// on any light.
    /// </summary>
    static Material Glowing(Vector3 colour) => new("Glow") { BaseColor = new Vector4(0, 0, 0, 1), Emission = colour, CastShadows = false };

    static Camera Plain(Vector4 clear) => new() { Msaa = 1, ClearColor = clear, Bloom = { Enabled = false } };

    /// <summary>
    /// Compares three channels, each to within less than 40 of 255, and ignores alpha.
    /// </summary>
    static bool Near(byte[] rgba, int index, (int r, int g, int b) want) =>
        Math.Abs(rgba[index] - want.r) < 40 && Math.Abs(rgba[index + 1] - want.g) < 40 && Math.Abs(rgba[index + 2] - want.b) < 40;

    static string At(byte[] rgba, int index) => $"{rgba[index]},{rgba[index + 1]},{rgba[index + 2]}";

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_not_the_window_and_an_image_shows_it_upright()
    {
        SceneRenderer.Install();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        // The window's camera looks along +z at a green block; the other, of higher depth, looks back at a red one
        // that fills the upper part of its view only.
        var window = Plain(new Vector4(0, 0, 0, 1));
        var texture = new CameraTexture(32, 24);
        var other = Plain(new Vector4(0, 0, 1, 1));
        other.Depth = 5;
        other.TargetTexture = texture;
        // The second camera stands at z = -5 and is turned to face -z, so the red block at z = -10
        // is in front of it and the green one behind. The red block spans y = 0.3 to 2.3, all
        // above the line of sight, which leaves the lower half of the view at the clear colour.
        root.Add(new Node("Window").With(window),
            new Node("Other") { LocalPosition = new Vector3(0, 0, -5), LocalEuler = new Vector3(0, 180, 0) }.With(other),
            new Node("Green") { LocalPosition = new Vector3(0, 0, 6) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(3, 3, 1), 0), Glowing(new Vector3(0, 1, 0)))),
            new Node("Red") { LocalPosition = new Vector3(0, 1.3f, -10) }.With(new MeshRenderer(Primitives.RoundedBox(new Vector3(6, 2, 1), 0), Glowing(new Vector3(1, 0, 0)))));
        Runtime.Tick(0.02);
        // The camera of higher depth must not become the main one, since it draws into a texture.
        Assert.Same(window, Camera.Main);

        var frame = GlFixture.Shared.Render(W, H);
        // The middle pixel: row 58, column 27, so byte (58 * 54 + 27) * 4 = 12636.
        Assert.True(Near(frame, (H / 2 * W + W / 2) * 4, (0, 255, 0)), $"the window shows the green block, not {At(frame, (H / 2 * W + W / 2) * 4)}");
        Assert.Equal(1, texture.Frames);

        var fixture = GlFixture.Shared;
        var (inTexture, shown) = fixture.WithContext(() =>
        {
            var g = fixture.Gl;
            var pixels = new byte[texture.Width * texture.Height * 4];
            g.BindFramebuffer(FramebufferTarget.Framebuffer, texture.Framebuffer(g));
            unsafe
            {
                // A row is 32 * 4 = 128 bytes, so GL's default four-byte row alignment adds no
                // padding.
                fixed (byte* p = pixels) g.ReadPixels(0, 0, (uint)texture.Width, (uint)texture.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            }
            g.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            // Skia caches GL state, and the framebuffer was bound behind its back; it has to drop
            // that cache before drawing.
            fixture.Skia.ResetContext();

            // The image fills the screen; drawn by Skia on the same context, it reads the texture as it stands.
            var ui = new UIElement { Size = new Vector2(Screen.Width, Screen.Height), LocalPosition = new Vector3(Screen.Width / 2, Screen.Height / 2, 0) };
            ui.Add(new Image { Texture = texture, Fit = ImageFit.Fill, Anchor = Anchors.Fill });
            ui.LayoutNow();
            using var surface = SKSurface.Create(fixture.Skia, false, new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul))!;
            surface.Canvas.Clear(SKColors.White);
            // The interface is laid out in virtual units, while the surface is only W pixels wide.
            surface.Canvas.Scale(W / Screen.Width);
            UIRenderer.Draw(surface.Canvas, ui);
            surface.Flush();
            var drawn = new byte[W * H * 4];
            unsafe
            {
                fixed (byte* p = drawn) surface.ReadPixels(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul), (nint)p, W * 4, 0, 0);
            }
            fixture.Skia.Flush();
            return (pixels, drawn);
        });

        // GL's rows run bottom-up: the red block is in the texture's upper rows, the clear blue below.
        int Texel(int x, int yFromTop) => ((texture.Height - 1 - yFromTop) * texture.Width + x) * 4;
        // Row 4 from the top is row 24 - 1 - 4 = 19 in GL's order, so the texel starts at byte (19
        // * 32 + 16) * 4 = 2496.
        Assert.True(Near(inTexture, Texel(16, 4), (255, 0, 0)), $"the texture's top is red, not {At(inTexture, Texel(16, 4))}");
        Assert.True(Near(inTexture, Texel(16, 20), (0, 0, 255)), $"the texture's bottom is the clear colour, not {At(inTexture, Texel(16, 20))}");
        // Skia's rows run top-down, so no flip is needed here: row 19 is near the top and row 97
        // near the bottom.
        Assert.True(Near(shown, (H / 6 * W + W / 2) * 4, (255, 0, 0)), $"the image's top is red, not {At(shown, (H / 6 * W + W / 2) * 4)}");
        Assert.True(Near(shown, (H * 5 / 6 * W + W / 2) * 4, (0, 0, 255)), $"the image's bottom is blue, not {At(shown, (H * 5 / 6 * W + W / 2) * 4)}");
        texture.Dispose();
    }
}
