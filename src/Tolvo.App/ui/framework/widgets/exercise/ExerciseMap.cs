/*
 * Collects the fixes passed to UpdateGPSData and redraws them each frame as a line with a marker
 * at its head. UpdateGPSData appends to path, adjusts mapArea and moves movingPoint, at once or
 * through a tween. Update then converts the points with MapToWorldPos and hands them to RouteLine,
 * which smooths and strokes them. Since mapArea alone ties metres to the panel, a change to it
 * rescales the whole route at the next frame.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The route of an exercise on a small map panel. Fixes are projected to web-mercator metres relative to the first,
/// inside a map area that starts as a 15 m square around it and grows, keeping its shape, to include new points, up
/// to 1000 m, beyond which it slides along with the runner. A head marker follows the newest point, gliding there.
/// </summary>
public sealed class ExerciseMap : Widget
{
    /// <summary>A rectangle of the plane in metres.</summary>
    public record struct Area(float xMin, float yMin, float width, float height)
    {
        public readonly float xMax => xMin + width;
        public readonly float yMax => yMin + height;
    }

    public List<Vector2> path = [];
    public double x0, y0;
    public Area mapArea = new(-7.5f, -7.5f, 15, 15);
    public Vector2 movingPoint;
    public Tween? movingTween;
    public float lineSize = Theme.RingWidth * 1.6f;
    public Vector2 minAreaSize = new(15, 15);
    public Vector2 maxAreaSize = new(1000, 1000);
    public UIElement HeadImage;
    public UIElement displayRect;
    public readonly RouteLine spline;

    public ExerciseMap(float width = 900, float height = 560, SKColor? colour = null)
    {
        Name = nameof(ExerciseMap);
        Size = new Vector2(width, height);
        Fill = Theme.Card;
        Corners = Theme.CardRadius;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        ClipChildren = true;
        ClipCorners = new Corners(Theme.CardRadius);
        var ink = colour ?? Theme.Exercise;
        displayRect = new UIElement { Name = "Display", Anchor = Anchors.Fill, Margin = new Thickness(Theme.GapLarge) };
        spline = new RouteLine(ink) { Name = "Route", Anchor = Anchors.Fill };
        HeadImage = new Box
        {
            Name = "Head", Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, new Vector2(0.5f)), Size = new Vector2(Theme.DotSize * 1.6f),
            Corners = Corners.Pill, Fill = ink, OutlineColor = Theme.Text, OutlineWidth = Theme.RingWidth, Shadows = [Shadow.Glow(ink.WithAlpha(140), Theme.Gap)], Alpha = 0
        };
        Add(displayRect, spline, HeadImage);
    }

    protected override void OnEnable()
    {
        path = [];
        ExerciseManager.Instance.exerciseMap = this;
    }

    protected override void OnDisable()
    {
        // While the app quits the manager may already be gone.
        if (ExerciseManager.isQuit || !ExerciseManager.HasInstance) return;
        // Clears the reference only if it still points here, so a map that registered in the
        // meantime stays registered.
        if (ExerciseManager.Instance.exerciseMap == this) ExerciseManager.Instance.exerciseMap = null;
    }

    public void UpdateGPSData(double longitude, double latitude, float deltaTime, bool doAnimate)
    {
        var (x, y) = LocationUtils.GetMapPoint(latitude, longitude);
        // The first fix becomes the origin, so its own point is (0, 0). Emptying path is what
        // makes the next fix set a new origin.
        if (path.Count == 0) { x0 = x; y0 = y; }
        // The subtraction is done in double before the cast: near 10,000,000 m a float can only
        // step by whole metres, while offsets from the origin stay small enough to keep fine
        // detail.
        var p = new Vector2((float)(x - x0), (float)(y - y0));
        path.Add(p);
        if (path.Count == 1)
        {
            mapArea = Centred(p, minAreaSize);
            movingPoint = p;
        }
        else if (doAnimate)
        {
            var from = path[^2];
            // Glides from the previous fix to the new one over deltaTime at constant speed,
            // adjusting the area at each step so that the moving head stays inside it. The path
            // already holds the final point.
            movingTween = Tween.To(() => from, v => { movingPoint = v; AdjustArea(v); }, p, deltaTime).SetEase(Ease.Linear).SetTarget(this);
        }
        else movingPoint = p;
        AdjustArea(p);
    }

    static Area Centred(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);

    public void ClearMap()
    {
        // The tween must stop first, or its next step would write movingPoint and mapArea again
        // after the reset.
        movingTween?.Kill();
        spline.Points = [];
        path.Clear();
        mapArea = Centred(Vector2.Zero, minAreaSize);
    }

    /// <summary>
    /// Despite its name this also replaces mapArea, besides returning it.
    /// </summary>
    public Area GetInitialMapArea(Vector2 center) => mapArea = Centred(center, minAreaSize);

    public void ShowUI()
    {
        SetActive(true);
        // Running fades are dropped so that an earlier fade-out does not compete with this
        // fade-in.
        HeadImage.KillTweens();
        spline.KillTweens();
        HeadImage.FadeTo(1, 2);
        spline.FadeTo(1, 2);
    }

    public void HideUI()
    {
        SetActive(false);
        HeadImage.KillTweens();
        spline.KillTweens();
        HeadImage.FadeTo(0, 0.1f);
        spline.FadeTo(0, 0.1f);
    }

    public Vector2 currentWorldPos => MapToWorldPos(movingPoint);

    /// <summary>A point in metres on the panel; points outside the area lie on its border.</summary>
    public Vector2 MapToWorldPos(Vector2 p)
    {
        var r = displayRect.WorldRect;
        // Turns metres into a share of the area: in an area from -7.5 to 7.5, x = 0 gives 0.5, and
        // x = 30 gives 2.5, which is clamped to 1.
        var u = new Vector2(Math.Clamp((p.X - mapArea.xMin) / mapArea.width, 0, 1), Math.Clamp((p.Y - mapArea.yMin) / mapArea.height, 0, 1));
        return new Vector2(r.X + u.X * r.Width, r.Y + u.Y * r.Height);
    }

    /// <summary>
    /// Moves the left edge while the right one stays, and scales the height by the same factor so
    /// that anchorY keeps its relative height. From a 15 m square centred on 0, xMin = -15 and
    /// anchorY = 0 give k = 1.5, yMin = -11.25 and a height of 22.5.
    /// </summary>
    public void SetXMin(float xMin, float anchorY)
    {
        var a = mapArea;
        var k = (a.xMax - xMin) / a.width;
        mapArea = new Area(xMin, anchorY - (anchorY - a.yMin) * k, a.xMax - xMin, a.height * k);
    }

    public void SetXMax(float xMax, float anchorY)
    {
        var a = mapArea;
        var k = (xMax - a.xMin) / a.width;
        mapArea = new Area(a.xMin, anchorY - k * (anchorY - a.yMin), xMax - a.xMin, a.height * k);
    }

    /// <summary>
    /// Here the height sets the factor and the width follows, with the top edge fixed and anchorX
    /// keeping its relative place.
    /// </summary>
    public void SetYMin(float yMin, float anchorX)
    {
        var a = mapArea;
        var k = (a.yMax - yMin) / a.height;
        mapArea = new Area(anchorX - (anchorX - a.xMin) * k, yMin, a.width * k, a.yMax - yMin);
    }

    public void SetYMax(float yMax, float anchorX)
    {
        var a = mapArea;
        var k = (yMax - a.yMin) / a.height;
        mapArea = new Area(anchorX - k * (anchorX - a.xMin), a.yMin, a.width * k, yMax - a.yMin);
    }

    void Slide(float dx, float dy) => mapArea = mapArea with { xMin = mapArea.xMin + dx, yMin = mapArea.yMin + dy };

    /// <summary>Grows or slides the area so that it holds <paramref name="p"/>; the limits come from the area as it was.</summary>
    void AdjustArea(Vector2 p)
    {
        var old = mapArea;
        // Each limit is how far one edge can move, with the opposite edge fixed, before the side
        // reaches its maximum.
        float L = old.xMax - maxAreaSize.X, R = old.xMin + maxAreaSize.X, B = old.yMax - maxAreaSize.Y, T = old.yMin + maxAreaSize.Y;
        // Growth stops at the limit and the remainder becomes a slide. With x from -7.5 to 7.5, L
        // is -992.5, so a point at x = -1000, y = 0 grows the width to 1000 and then slides the
        // area by -7.5.
        if (p.X < mapArea.xMin) { SetXMin(MathF.Max(p.X, L), p.Y); if (p.X < L) Slide(p.X - L, 0); }
        if (p.X > mapArea.xMax) { SetXMax(MathF.Min(p.X, R), p.Y); if (p.X > R) Slide(p.X - R, 0); }
        if (p.Y < mapArea.yMin) { SetYMin(MathF.Max(p.Y, B), p.X); if (p.Y < B) Slide(0, p.Y - B); }
        if (p.Y > mapArea.yMax) { SetYMax(MathF.Min(p.Y, T), p.X); if (p.Y > T) Slide(0, p.Y - T); }
    }

    protected override void Update()
    {
        if (path.Count == 0) { spline.Points = []; return; }
        // Works on a copy whose last point is the gliding one, so the line ends at the head while
        // path keeps the real fix.
        var points = new List<Vector2>(path) { [^1] = movingPoint };
        if (path.Count > 3)
        {
            const float grow = 0.1f;
            var a = mapArea;
            // AdjustArea can leave a point exactly on an edge; the small margin counts it as
            // inside despite rounding and the strict upper comparisons.
            var lastOutside = points.FindLastIndex(q => !(q.X >= a.xMin - grow && q.X < a.xMax + grow && q.Y >= a.yMin - grow && q.Y < a.yMax + grow));
            // Drops what precedes the last outside point but keeps that point, so the line still
            // enters from the border. If index 4 is the last outside, 0 to 3 go; -1 means none is
            // outside.
            if (lastOutside > 0) points.RemoveRange(0, lastOutside);
        }
        spline.Origin = new Vector2(WorldRect.X, WorldRect.Y);
        spline.Points = points.Select(MapToWorldPos).ToList();
        spline.Width = lineSize;
        var head = MapToWorldPos(movingPoint);
        HeadImage.AnchoredPosition = head - spline.Origin;
        // The tween check keeps a fade already under way from being restarted every frame.
        if (HeadImage.Alpha < 1 && !Tween.IsTweening(HeadImage)) HeadImage.FadeTo(1, 0.2f);
    }
}

/// <summary>The drawn route: a smooth line through points of the screen, glowing in its colour.</summary>
public sealed class RouteLine(SKColor colour) : UIElement
{
    public List<Vector2> Points { get; set; } = [];
    public Vector2 Origin { get; set; }
    /// <summary>
    /// Stroke thickness; it hides the inherited Width, so setting it leaves the element's layout
    /// width alone.
    /// </summary>
    public new float Width { get; set; } = Theme.RingWidth;

    /// <summary>Length of the drawn line in screen units.</summary>
    public float Length
    {
        get
        {
            var l = 0f;
            // Adds the straight distances between points, so the smoothed curve may be a little
            // shorter; fewer than two points give 0.
            for (var i = 1; i < Points.Count; i++) l += Vector2.Distance(Points[i - 1], Points[i]);
            return l;
        }
    }

    protected override void Draw(DrawContext ctx)
    {
        if (Points.Count < 2) return;
        var top = Origin.Y + ctx.Height;
        using var builder = new SKPathBuilder();
        // Points are in world space with y upward, while the canvas counts y downward from its
        // top, hence the flip: a point at Origin.Y lands at ctx.Height.
        SKPoint P(Vector2 v) => new(v.X - Origin.X, top - v.Y);
        builder.MoveTo(P(Points[0]));
        for (var i = 1; i < Points.Count; i++)
        {
            // Each curve ends at a segment's midpoint with the earlier point as control, so
            // neighbouring curves meet in the same direction. For (0,0), (10,0), (10,10) the line
            // runs to (5,0), bends to (10,5), and the closing LineTo covers the last half segment.
            var mid = (Points[i - 1] + Points[i]) / 2;
            builder.QuadTo(P(Points[i - 1]), P(mid));
        }
        builder.LineTo(P(Points[^1]));
        using var path = builder.Detach();
        using var glow = ctx.Paint(colour.WithAlpha(70));
        glow.Style = SKPaintStyle.Stroke;
        glow.StrokeWidth = Width * 3;
        glow.StrokeCap = SKStrokeCap.Round;
        glow.StrokeJoin = SKStrokeJoin.Round;
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Width);
        // The wide blurred stroke goes down first so that the solid line lies on top of its glow.
        ctx.Canvas.DrawPath(path, glow);
        using var p = ctx.Paint(colour);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = Width;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        ctx.Canvas.DrawPath(path, p);
    }
}
