using System.Runtime.InteropServices;
using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// The window's 2D pass: draws the interface layers over the 3D scene, keeping them between frames.
/// </summary>
/// <remarks>
/// Before each window frame the tree is surveyed: every element that would be drawn, with its matrix, opacity,
/// bounds, clip, the element drawn before it and how often it has asked to be repainted. Where any of that differs
/// from the last frame, or the element changes every frame by its nature (<see cref="UIElement.RedrawnEachFrame"/>),
/// its old and new bounds changed. Over the 3D scene the interface is one layer of its own, drawn again only within
/// those rectangles and laid over the scene wherever the window is drawn again; over an opaque page there is no
/// scene to lay it on, and the interface is drawn straight into the window's changed rectangles.
/// </remarks>
public sealed class UIRenderPass : IRetainedPass, UIRenderer.ISurveyor
{
    /// <summary>Window pixels around a changed rectangle, for the rounding of its edges.</summary>
    const int Pad = 2;

    /// <summary>
    /// However little changes, every this many frames the layer is drawn whole, which also takes in what changed
    /// without a sign.
    /// </summary>
    const int WholeEvery = 60;

    public int Order => 100;

    public static bool UseLayer { get; set; } = true;

    /// <summary>What an element looked like when last surveyed; it is drawn again when any of it changes.</summary>
    struct Mark
    {
        public UIElement? Before;
        public SKMatrix Matrix;
        public float Alpha;
        public int Version;
        public SKRect Bounds;
        public SKRect Clip;
        public long Seen;

        public readonly bool Looks(in Mark o) =>
            ReferenceEquals(Before, o.Before) && Matrix.Equals(o.Matrix) && Alpha == o.Alpha && Version == o.Version &&
            Bounds == o.Bounds && Clip == o.Clip;
    }

    readonly Dictionary<UIElement, Mark> marks = new(ReferenceEqualityComparer.Instance);
    readonly List<UIElement> gone = [];
    readonly FrameDamage changed = new();
    /// <summary>Where the interface draws anything at all: only there is its layer laid over the scene.</summary>
    readonly FrameDamage inked = new();
    long survey;
    bool marksValid;
    int surveysSinceWhole;
    UIElement? before;
    float scale = 1, offsetX, offsetY;

    /// <summary>Set between a frame's survey and its drawing.</summary>
    bool surveyed;

    SKSurface? layer;
    SKRectI layerRect;
    bool layerValid;

    /// <summary>The share of the window's pixels the last window frame drew the interface into again, for the bench.</summary>
    public float LastDrawnShare { get; private set; }

    public void CollectDamage(FrameTarget target, FrameDamage damage)
    {
        surveyed = false;
        if (!UILayers.IsInstalled) return;
        if (damage.Whole && RenderPasses.SceneCovered)
        {
            // Drawn whole and straight into the window, with no layer to keep: nothing to follow this frame, and
            // nothing of what was followed (a closed page) is held.
            marksValid = false;
            marks.Clear();
            return;
        }
        UILayout.Run();
        (scale, offsetX, offsetY) = (target.Scale, target.OffsetX, target.OffsetY);
        changed.Reset(target.PixelWidth, target.PixelHeight);
        inked.Reset(target.PixelWidth, target.PixelHeight);
        if (!marksValid || ++surveysSinceWhole >= WholeEvery) changed.AddWhole();
        if (changed.Whole) surveysSinceWhole = 0;
        survey++;
        before = null;
        UIRenderer.Survey(UILayers.Root, this);
        foreach (var (e, m) in marks)
        {
            if (m.Seen == survey) continue;
            Changed(m.Bounds);
            gone.Add(e);
        }
        foreach (var e in gone) marks.Remove(e);
        gone.Clear();
        marksValid = true;
        surveyed = true;
        if (changed.Whole) damage.AddWhole();
        else for (var i = 0; i < changed.Rects.Count; i++) damage.Add(changed.Rects[i]);
    }

    void UIRenderer.ISurveyor.Visit(UIElement e, in SKMatrix matrix, float alpha, in SKRect bounds, in SKRect clip)
    {
        var now = new Mark { Before = before, Matrix = matrix, Alpha = alpha, Version = e.PaintVersion, Bounds = bounds, Clip = clip, Seen = survey };
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(marks, e, out var known);
        if (!known) Changed(bounds);
        else if (!last.Looks(now))
        {
            Changed(last.Bounds);
            Changed(bounds);
        }
        else if (e.RedrawnEachFrame) Changed(bounds);
        inked.AddVirtual(bounds, scale, offsetX, offsetY, Pad);
        last = now;
        before = e;
    }

    void Changed(in SKRect canvasRect) => changed.AddVirtual(canvasRect, scale, offsetX, offsetY, Pad);

    public void Render(FrameTarget target)
    {
        if (!UILayers.IsInstalled) return;
        var window = target.Damage;
        if (window == null || !surveyed)
        {
            // A capture, or a frame drawn without the host's survey: the tree drawn whole, as it stands.
            UILayout.Run();
            UIRenderer.Draw(target.Canvas, UILayers.Root);
            return;
        }
        surveyed = false;
        LastDrawnShare = changed.Share;
        if (RenderPasses.SceneCovered || !UseLayer)
        {
            // Nothing under the interface moves: it goes straight into the window where it changed.
            layerValid = false;
            DrawStraight(target.Canvas, window);
            return;
        }
        var screen = target.ScreenRect;
        if (layer == null || layerRect.Width != screen.Width || layerRect.Height != screen.Height)
        {
            layer?.Dispose();
            layer = SKSurface.Create(target.Skia, false, new SKImageInfo(screen.Width, screen.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            layerValid = false;
            if (layer == null)
            {
                DrawStraight(target.Canvas, window);
                return;
            }
        }
        layerRect = screen;
        if (!layerValid) changed.AddWhole();
        if (!changed.IsEmpty) DrawLayer(screen);
        layerValid = true;
        if (window.IsEmpty || inked.IsEmpty) return;
        // The layer over the window where both the window changed and the interface draws anything.
        var canvas = target.Canvas;
        canvas.ResetMatrix();
        for (var i = 0; i < window.Rects.Count; i++)
            for (var j = 0; j < inked.Rects.Count; j++)
            {
                var r = SKRectI.Intersect(window.Rects[i], inked.Rects[j]);
                if (r.IsEmpty) continue;
                canvas.Save();
                canvas.ClipRect(r, SKClipOperation.Intersect, false);
                layer.Draw(canvas, screen.Left, screen.Top, null);
                canvas.Restore();
            }
    }

    /// <summary>The tree straight into the window, once for each changed rectangle.</summary>
    static void DrawStraight(SKCanvas canvas, FrameDamage window)
    {
        if (window.Whole)
        {
            UIRenderer.Draw(canvas, UILayers.Root, prepared: true);
            return;
        }
        var matrix = canvas.TotalMatrix;
        for (var i = 0; i < window.Rects.Count; i++)
        {
            canvas.Save();
            // One rectangle of whole pixels is the GPU's scissor; a region of several would need a mask.
            canvas.ResetMatrix();
            canvas.ClipRect(window.Rects[i], SKClipOperation.Intersect, false);
            canvas.SetMatrix(matrix);
            UIRenderer.Draw(canvas, UILayers.Root, prepared: true);
            canvas.Restore();
        }
    }

    public void Release()
    {
        layer?.Dispose();
        layer = null;
        layerValid = false;
    }

    /// <summary>Draws the interface into its layer again within each changed rectangle, cleared first.</summary>
    void DrawLayer(SKRectI screen)
    {
        var canvas = layer!.Canvas;
        for (var i = 0; i < changed.Rects.Count; i++)
        {
            var r = changed.Rects[i];
            var saved = canvas.Save();
            canvas.ClipRect(new SKRect(r.Left - screen.Left, r.Top - screen.Top, r.Right - screen.Left, r.Bottom - screen.Top), SKClipOperation.Intersect, false);
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(offsetX - screen.Left, offsetY - screen.Top);
            canvas.Scale(scale);
            canvas.ClipRect(new SKRect(0, 0, Screen.Width, Screen.Height));
            UIRenderer.Draw(canvas, UILayers.Root, prepared: true);
            canvas.RestoreToCount(saved);
        }
    }
}
