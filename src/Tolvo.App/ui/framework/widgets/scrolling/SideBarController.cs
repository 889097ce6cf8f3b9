using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The bar that bulges from the left edge while the user swipes right from it to go back, its eyes opening once a
/// release would go back. Hosts with a back key have no back swipe: there it removes itself when it starts.
/// </summary>
public sealed class SideBarController : Widget
{
    public const string H = "_h", EyesAlpha = "_EyesAlpha";

    public float h;
    public Box sideBarImage;
    public float maxVal = 3;
    public bool isVibration;

    /// <summary>Keeps the bar where there is no back swipe, to look at it (the gallery).</summary>
    public bool preview;

    /// <summary>How far a back swipe must go: a quarter of the screen's width.</summary>
    public static readonly float minGoBackDis = Screen.Width / 4f;

    /// <summary>The zone along the left edge in which a back swipe may start.</summary>
    public static float startMaxScreenDis = Theme.Margin * 1.5f;

    public SideBarController()
    {
        Name = nameof(SideBarController);
        Anchor = new AnchorPreset(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0.5f));
        Size = new Vector2(Theme.RoundButton * 1.2f, Theme.RoundButton * 4);
        BlocksHits = false;
        sideBarImage = new Box { Name = "Bar", Anchor = Anchors.Fill, BlocksHits = false, Material = BulgeMaterial() };
        Add(sideBarImage);
        OnFinger(FingerPhase.Update, OnFingerUpdate);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    protected override void Start()
    {
        if (AppHost.IsAndroid && !preview) Destroy();
    }

    protected override void OnEnable()
    {
        if (preview) return;
        h = 0;
        isVibration = false;
    }

    void OnFingerUpdate(Finger f)
    {
        var dx = f.Position.X - f.StartPosition.X;
        if (dx < 0 || f.StartPosition.X > startMaxScreenDis) return;
        AnchoredPosition = new Vector2(AnchoredPosition.X, f.StartPosition.Y);
        var past = dx >= minGoBackDis;
        // A haptic pulse would mark the moment once per swipe; this host has none.
        if (past) isVibration = true;
        sideBarImage.Material!.SetFloat(EyesAlpha, past ? 1 : 0);
        h = Math.Clamp(dx / minGoBackDis * maxVal, 0, maxVal);
    }

    void OnFingerUp(Finger f)
    {
        h = 0;
        isVibration = false;
    }

    protected override void Update() => sideBarImage.Material!.SetFloat(H, h);

    /// <summary>A soft bulge from the left edge, as wide as "_h" asks, with a chevron eye that "_EyesAlpha" shows.</summary>
    static Material BulgeMaterial() => new((ctx, shape, m) =>
    {
        var bulge = m.GetFloat(H) / 3 * ctx.Width;
        if (bulge <= 0.5f) return;
        var mid = ctx.Height / 2;
        using var shapeBuilder = new SKPathBuilder();
        shapeBuilder.MoveTo(0, 0);
        shapeBuilder.CubicTo(0, mid * 0.55f, bulge, mid * 0.6f, bulge, mid);
        shapeBuilder.CubicTo(bulge, mid * 1.4f, 0, mid * 1.45f, 0, ctx.Height);
        shapeBuilder.Close();
        using var path = shapeBuilder.Detach();
        using var p = ctx.Paint(Theme.Sheet);
        ctx.Canvas.DrawPath(path, p);
        var eyes = m.GetFloat(EyesAlpha);
        if (eyes <= 0) return;
        using var s = ctx.Paint(Theme.Accent.WithAlpha((byte)(255 * eyes * ctx.Alpha)));
        s.Style = SKPaintStyle.Stroke;
        s.StrokeWidth = Theme.RingWidth;
        s.StrokeCap = SKStrokeCap.Round;
        var x = bulge * 0.45f;
        ctx.Canvas.DrawLine(x + 10, mid - 18, x - 6, mid, s);
        ctx.Canvas.DrawLine(x - 6, mid, x + 10, mid + 18, s);
    });
}
