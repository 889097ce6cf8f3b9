using SkiaSharp;

namespace Tolvo.Engine.Graphics;

/// <summary>
/// One stage of drawing a frame. The host calls the passes in <see cref="Order"/>: 3D passes (below 100) use GL
/// directly; 2D passes (100 and up) draw on the Skia canvas, whose matrix maps virtual units with the origin at the
/// top-left and y down (so a UI y-up coordinate y is drawn at Screen.Height - y).
/// </summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(FrameTarget target);
}

public sealed class FrameTarget
{
    public required Silk.NET.OpenGL.GL Gl { get; init; }
    public required GRContext Skia { get; init; }
    /// <summary>The canvas for 2D passes; valid only inside a pass with Order of 100 or more.</summary>
    public SKCanvas Canvas { get; set; } = null!;
    /// <summary>The framebuffer to draw into (0 for the window) and its pixel size.</summary>
    public uint Framebuffer { get; init; }
    public int PixelWidth { get; init; }
    public int PixelHeight { get; init; }
    /// <summary>The virtual screen within the target in GL pixels (origin bottom-left); the viewport the 3D passes get.</summary>
    public SKRectI Viewport { get; init; }
    /// <summary>
    /// Whether this is the window's own frame, one of a series, so that the 3D pass may keep its picture from the
    /// frame before and draw again only what changed; a one-off picture (a capture) is drawn whole.
    /// </summary>
    public bool KeepsPicture { get; init; }
    /// <summary>
    /// Set when the window still holds the last frame and only these rectangles are drawn again: a pass that
    /// presents damage (<see cref="IPresentsDamage"/>) makes them right and adds what it changed itself. Null: the
    /// frame is drawn whole.
    /// </summary>
    public FrameDamage? Damage { get; init; }
    /// <summary>Where the virtual screen lies in the target in pixels from the top-left: its scale and offset.</summary>
    public float Scale { get; init; } = 1;
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    /// <summary>The virtual screen within the target in whole pixels from the top-left.</summary>
    public SKRectI ScreenRect { get; init; }
}

public static class RenderPasses
{
    static readonly List<IRenderPass> passes = [];

    public static IReadOnlyList<IRenderPass> All => passes;

    public static void Add(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IRenderPass pass) => passes.Remove(pass);

    /// <summary>True when an opaque page covers the whole screen: the 3D passes may skip their work.</summary>
    public static bool SceneCovered { get; set; }
}

/// <summary>
/// Draws passes into a picture of any size, away from the window; the host with a GPU installs it. Without one,
/// <see cref="Render"/> throws, so a capture never pretends to have drawn.
/// </summary>
public static class OffscreenCapture
{
    public static Func<IReadOnlyList<IRenderPass>, int, int, SKBitmap>? Renderer { get; set; }

    public static bool IsAvailable => Renderer != null;

    public static SKBitmap Render(IReadOnlyList<IRenderPass> passes, int width, int height) =>
        (Renderer ?? throw new InvalidOperationException("No off-screen renderer is installed"))(passes, width, height);
}
