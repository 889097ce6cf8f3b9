using SkiaSharp;

namespace Tolvo.Engine.Graphics;

/// <summary>
/// Where a window frame differs from the one before it, in window pixels from the top-left. A frame whose window
/// still holds the last picture (a buffer that keeps its contents) is drawn again only there.
/// </summary>
/// <remarks>
/// Rectangles are kept apart while that costs little: two that overlap much are merged, and past
/// <see cref="MaxRects"/> the two whose union adds least.
/// </remarks>
public sealed class FrameDamage
{
    /// <summary>More rectangles than this are drawn as one: each costs a pass over what it covers.</summary>
    public const int MaxRects = 8;

    readonly List<SKRectI> rects = new(MaxRects + 1);

    /// <summary>The window's bounds: nothing is added outside them.</summary>
    public SKRectI Bounds { get; private set; }

    /// <summary>True when the whole window is drawn again.</summary>
    public bool Whole { get; private set; }

    /// <summary>The changed rectangles; empty when nothing changed. Index it: enumerating it through the interface makes garbage.</summary>
    public IReadOnlyList<SKRectI> Rects => rects;

    public bool IsEmpty => !Whole && rects.Count == 0;

    /// <summary>Starts a frame of a window of this size with nothing changed.</summary>
    public void Reset(int pixelWidth, int pixelHeight)
    {
        rects.Clear();
        Whole = false;
        Bounds = new SKRectI(0, 0, pixelWidth, pixelHeight);
    }

    /// <summary>The whole window changes.</summary>
    public void AddWhole()
    {
        Whole = true;
        rects.Clear();
        rects.Add(Bounds);
    }

    /// <summary>A rectangle changed; it is cut to the window, and merged with one it mostly overlaps.</summary>
    public void Add(SKRectI r)
    {
        if (Whole) return;
        r = SKRectI.Intersect(r, Bounds);
        if (r.IsEmpty) return;
        // Merging in place may make a rectangle that overlaps another: go on until none takes the union cheaply.
        for (var i = 0; i < rects.Count; i++)
        {
            var u = SKRectI.Union(rects[i], r);
            if (Area(u) > Area(rects[i]) + Area(r)) continue;
            rects.RemoveAt(i);
            r = u;
            i = -1;
        }
        rects.Add(r);
        if (rects.Count <= MaxRects) return;
        // One too many: the two whose union adds the least become one.
        var (a, b, least) = (0, 1, long.MaxValue);
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var added = Area(SKRectI.Union(rects[i], rects[j])) - Area(rects[i]) - Area(rects[j]);
                if (added < least) (a, b, least) = (i, j, added);
            }
        var merged = SKRectI.Union(rects[a], rects[b]);
        rects.RemoveAt(b);
        rects.RemoveAt(a);
        Add(merged);
    }

    /// <summary>Adds a rectangle given in virtual units of the screen's canvas (origin top-left, y down).</summary>
    public void AddVirtual(SKRect r, float scale, float offsetX, float offsetY, int pad)
    {
        if (r.IsEmpty) return;
        Add(new SKRectI(
            (int)MathF.Floor(offsetX + r.Left * scale) - pad, (int)MathF.Floor(offsetY + r.Top * scale) - pad,
            (int)MathF.Ceiling(offsetX + r.Right * scale) + pad, (int)MathF.Ceiling(offsetY + r.Bottom * scale) + pad));
    }

    /// <summary>The share of the window's pixels the rectangles cover (overlaps counted twice).</summary>
    public float Share
    {
        get
        {
            if (Whole) return 1;
            var total = (float)Area(Bounds);
            if (total <= 0) return 0;
            var sum = 0L;
            foreach (var r in rects) sum += Area(r);
            return MathF.Min(1, sum / total);
        }
    }

    static long Area(SKRectI r) => (long)r.Width * r.Height;
}

/// <summary>
/// A 2D pass that can say, before a window frame is drawn, where its picture will change since the last one. The
/// host asks it first, so that the passes under it draw again there too.
/// </summary>
public interface IRetainedPass : IRenderPass
{
    /// <summary>Adds where this pass's picture changes in this frame, in window pixels, to <paramref name="damage"/>.</summary>
    void CollectDamage(FrameTarget target, FrameDamage damage);
}

/// <summary>
/// A 3D pass that, when <see cref="FrameTarget.Damage"/> is set, makes the window right within its rectangles and
/// leaves the rest as it stands, adding the rectangles where its own picture changed. A 3D pass without it is taken
/// to draw the whole screen every frame it runs.
/// </summary>
public interface IPresentsDamage : IRenderPass;
