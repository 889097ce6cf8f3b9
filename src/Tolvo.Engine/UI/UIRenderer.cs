using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Draws element trees on a Skia canvas. Layout space is y up; the canvas is y down with its origin at the top-left:
/// the one flip happens here, in each element's matrix. Children outside an ancestor's clip are not drawn.
/// </summary>
public static class UIRenderer
{
    readonly record struct Origin(float X, float Top);

    /// <summary>Draws a tree on a canvas whose matrix maps virtual units, origin top-left (the window's 2D pass).</summary>
    public static void Draw(SKCanvas canvas, UIElement root) => Draw(canvas, root, prepared: false);

    /// <param name="prepared">The tree was surveyed this frame (<see cref="Survey"/>), which ran each element's
    /// <see cref="UIElement.BeforeDraw"/> already.</param>
    internal static void Draw(SKCanvas canvas, UIElement root, bool prepared)
    {
        var origin = new Origin(0, Screen.Height);
        var clip = new RectF(0, 0, Screen.Width, Screen.Height);
        var ctx = DrawContext.Rent(canvas);
        try { DrawTree(canvas, canvas.TotalMatrix, root, origin, clip, false, 1, ctx, prepared); }
        finally { ctx.Return(); }
    }

    /// <summary>
    /// Visits what a draw would draw of a window's tree, in the order it would draw it, without drawing:
    /// each element that draws anything of its own, with its matrix on the virtual screen's canvas (y down), its opacity, and its drawn bounds in
    /// canvas units (its rectangle, what it may reach outside it, and the clip of its ancestors). Runs each element's
    /// <see cref="UIElement.BeforeDraw"/>, as a draw does.
    /// </summary>
    internal static void Survey(UIElement root, ISurveyor to)
    {
        var origin = new Origin(0, Screen.Height);
        SurveyTree(root, origin, new RectF(0, 0, Screen.Width, Screen.Height), false, 1, to);
    }

    internal interface ISurveyor
    {
        void Visit(UIElement e, in SKMatrix matrix, float alpha, in SKRect bounds, in SKRect clip);
    }

    static void SurveyTree(UIElement e, Origin origin, RectF clip, bool clipped, float alpha, ISurveyor to)
    {
        if (!IsDrawn(e, clip, clipped, alpha, out var a, out var bounds)) return;
        e.BeforeDraw();
        // Anything drawn may reach a little past its rectangle: anti-aliased edges, a glyph's overhang.
        var reach = e.VisualOverflow + DrawnReach;
        var drawn = new RectF(bounds.X - reach, bounds.Y - reach, bounds.Width + 2 * reach, bounds.Height + 2 * reach);
        if (clipped) drawn = Intersect(drawn, clip);
        if (e.DrawsItself) to.Visit(e, ElementMatrix(e, origin), a, CanvasRect(drawn, origin), CanvasRect(clipped ? clip : default, origin));
        var children = e.Children;
        var start = FirstVisible(children);
        if (start >= children.Count) return;
        // Each carries the opacity of all above it, so that a group's fade changes its members too.
        var childClip = clip;
        var childClipped = clipped;
        if (e.ClipChildren)
        {
            childClipped = true;
            childClip = Intersect(clip, bounds);
        }
        for (var i = start; i < children.Count; i++)
            if (children[i] is UIElement c) SurveyTree(c, origin, childClip, childClipped, a, to);
    }

    /// <summary>Virtual units past an element's rectangle and overflow that its drawing is taken to reach.</summary>
    const float DrawnReach = 12;

    static SKRect CanvasRect(RectF r, Origin o) =>
        r.Width <= 0 || r.Height <= 0 ? SKRect.Empty : new SKRect(r.X - o.X, o.Top - r.Top, r.Right - o.X, o.Top - r.Y);

    /// <summary>
    /// Lays out and draws a tree off screen into a new raster surface, the tree's rectangle filling it at
    /// <paramref name="scale"/> pixels per unit. For tests, the gallery and captures; needs no window.
    /// </summary>
    public static SKSurface RenderToSurface(UIElement root, float scale = 1, SKColor? background = null)
    {
        root.LayoutNow();
        var r = root.WorldRect;
        var w = Math.Max(1, (int)MathF.Ceiling(r.Width * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(r.Height * scale));
        var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Could not create a {w} x {h} raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(background ?? SKColors.Transparent);
        canvas.Scale(scale);
        var ctx = DrawContext.Rent(canvas);
        try { DrawTree(canvas, canvas.TotalMatrix, root, new Origin(r.X, r.Top), r, false, 1, ctx, false); }
        finally { ctx.Return(); }
        canvas.Flush();
        return surface;
    }

    /// <summary>Renders a tree off screen and writes it as a PNG file.</summary>
    public static void SavePng(UIElement root, string path, float scale = 1, SKColor? background = null)
    {
        using var surface = RenderToSurface(root, scale, background);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <param name="clipped">Inside an element that clips: only there are elements outside the clip skipped, since an
    /// empty container elsewhere may hold children that reach far outside it.</param>
    static void DrawTree(SKCanvas canvas, SKMatrix baseMatrix, UIElement e, Origin origin, RectF clip, bool clipped, float alpha,
        DrawContext ctx, bool prepared)
    {
        if (!IsDrawn(e, clip, clipped, alpha, out var a, out var bounds)) return;
        if (!prepared) e.BeforeDraw();

        var size = e.ActualSize;
        var children = e.Children;
        var start = FirstVisible(children);
        var hasChildren = start < children.Count;
        var layer = a < 0.995f && hasChildren;
        canvas.Save();
        canvas.SetMatrix(baseMatrix.PreConcat(ElementMatrix(e, origin)));
        if (layer)
        {
            // Unbounded: children and their shadows may reach outside this rectangle.
            var lp = ctx.Fill(SKColors.White);
            lp.Color = SKColors.White.WithAlpha((byte)(a * 255));
            canvas.SaveLayer(lp);
        }
        var drawAlpha = layer ? 1 : a;
        ctx.Element = e;
        ctx.Width = size.X;
        ctx.Height = size.Y;
        ctx.Alpha = drawAlpha;
        e.Draw(ctx);
        if (hasChildren)
        {
            var childClip = clip;
            var childClipped = clipped;
            if (e.ClipChildren)
            {
                childClipped = true;
                canvas.ClipRoundRect(ctx.Shape(new SKRect(0, 0, size.X, size.Y), e.ClipCorners), SKClipOperation.Intersect, true);
                childClip = Intersect(clip, bounds);
            }
            for (var i = start; i < children.Count; i++)
                if (children[i] is UIElement c) DrawTree(canvas, baseMatrix, c, origin, childClip, childClipped, drawAlpha, ctx, prepared);
            canvas.SetMatrix(baseMatrix.PreConcat(ElementMatrix(e, origin)));
        }
        ctx.Element = e;
        ctx.Width = size.X;
        ctx.Height = size.Y;
        ctx.Alpha = drawAlpha;
        e.DrawOver(ctx);
        if (layer) canvas.Restore();
        canvas.Restore();
    }

    /// <summary>
    /// Whether an element is drawn at all: active, not faded out under its ancestors' opacity (<paramref name="alpha"/>),
    /// and not outside the clip of an ancestor that clips. Gives its opacity and its bounds on the screen.
    /// </summary>
    static bool IsDrawn(UIElement e, RectF clip, bool clipped, float alpha, out float a, out RectF bounds)
    {
        a = alpha * e.Alpha;
        bounds = default;
        if (!e.ActiveSelf || e.IsDestroyed || a <= 0.002f) return false;
        bounds = e.WorldRect;
        return !clipped || bounds.Width <= 0 || bounds.Height <= 0 || Intersects(bounds, clip, e.VisualOverflow);
    }

    /// <summary>Index of the last opaque, fully visible child: nothing before it can be seen.</summary>
    internal static int FirstVisible(IReadOnlyList<Node> children)
    {
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i] is UIElement { Opaque: true, ActiveSelf: true, Alpha: >= 0.999f, IsDestroyed: false }) return i;
        return 0;
    }

    /// <summary>Maps an element's y-down rectangle space to the canvas: through its world matrix, then the flip.</summary>
    static SKMatrix ElementMatrix(UIElement e, Origin o)
    {
        var m = e.WorldMatrix;
        var r = e.Rect;
        var tx = m.M11 * r.X + m.M21 * r.Top + m.M41;
        var ty = m.M12 * r.X + m.M22 * r.Top + m.M42;
        return new SKMatrix
        {
            ScaleX = m.M11, SkewX = -m.M21, TransX = tx - o.X,
            SkewY = -m.M12, ScaleY = m.M22, TransY = o.Top - ty,
            Persp2 = 1,
        };
    }

    static bool Intersects(RectF a, RectF clip, float pad) =>
        a.X - pad < clip.Right && clip.X < a.Right + pad && a.Y - pad < clip.Top && clip.Y < a.Top + pad;

    static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.Right, b.Right);
        var y1 = MathF.Min(a.Top, b.Top);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
