using System.Runtime.InteropServices;
using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// The window's 2D pass: draws the interface layers over the 3D scene, in a window that keeps its last frame only
/// where the interface changed or the scene under it was drawn again.
/// </summary>
/// <remarks>
/// Before each window frame the tree is surveyed: every element that would be drawn, with its matrix, opacity,
/// bounds, clip, the element drawn before it and how often it has asked to be repainted. Where any of that differs
/// from the last frame, or the element changes every frame by its nature (<see cref="UIElement.RedrawnEachFrame"/>),
/// its old and new bounds changed, and the host draws the window again there. The interface is then drawn into
/// each of the window's changed rectangles, whatever changed it. A layer of its own, laid over the scene, was
/// tried and cost more than it saved: the controls over the scene are few, and drawing them again where the scene
/// changed costs less than laying a whole screen's layer over it.
/// </remarks>
public sealed class UIRenderPass : IRetainedPass, UIRenderer.ISurveyor
{
    /// <summary>Window pixels around a changed rectangle, for the rounding of its edges.</summary>
    const int Pad = 2;

    public int Order => 100;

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
    long survey;
    bool marksValid;
    UIElement? before;
    float scale = 1, offsetX, offsetY;

    /// <summary>Set between a frame's survey and its drawing.</summary>
    bool surveyed;

    /// <summary>The share of the window's pixels the interface changed in the last window frame, for the bench.</summary>
    public float LastDrawnShare { get; private set; }

    public void CollectDamage(FrameTarget target, FrameDamage damage)
    {
        surveyed = false;
        if (!UILayers.IsInstalled) return;
        if (damage.Whole && RenderPasses.SceneCovered)
        {
            // A whole frame with nothing under the opaque page that could be drawn again in part: nothing to
            // follow, and nothing of what was followed (a closed page) is held. The next survey starts whole.
            marksValid = false;
            marks.Clear();
            return;
        }
        UILayout.Run();
        (scale, offsetX, offsetY) = (target.Scale, target.OffsetX, target.OffsetY);
        changed.Reset(target.PixelWidth, target.PixelHeight);
        if (!marksValid) changed.AddWhole();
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
        var canvas = target.Canvas;
        if (window.Whole)
        {
            UIRenderer.Draw(canvas, UILayers.Root, prepared: true);
            return;
        }
        var matrix = canvas.TotalMatrix;
        for (var i = 0; i < window.Rects.Count; i++)
        {
            canvas.Save();
            // One rectangle of whole pixels is the GPU's scissor; a clip of several would need a mask.
            canvas.ResetMatrix();
            canvas.ClipRect(window.Rects[i], SKClipOperation.Intersect, false);
            canvas.SetMatrix(matrix);
            UIRenderer.Draw(canvas, UILayers.Root, prepared: true);
            canvas.Restore();
        }
    }
}
