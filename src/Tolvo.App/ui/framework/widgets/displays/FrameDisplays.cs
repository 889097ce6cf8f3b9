using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>Turns itself clockwise one degree a frame unless stopped: the busy ring of a running timer.</summary>
public sealed class RotationTimeBar : Widget
{
    public bool stopped;

    public RotationTimeBar(float size, SKColor? colour = null)
    {
        Name = nameof(RotationTimeBar);
        Size = new Vector2(size);
        var ink = colour ?? Theme.Accent;
        Add(new Ring { Name = "Track", Anchor = Anchors.Fill, Color = Theme.Track, Thickness = Theme.RingWidth },
            new Arc
            {
                Name = "Arc", Anchor = Anchors.Fill, Color = ink, Thickness = Theme.RingWidth * 2, Sweep = 90,
                Shadows = [Shadow.Glow(ink.WithAlpha(110), Theme.GapSmall)]
            });
    }

    protected override void Update()
    {
        if (!stopped) Angle -= 1;
    }

    public RotationTimeBar Pause() { stopped = true; return this; }

    public RotationTimeBar Resume() { stopped = false; return this; }

    public RotationTimeBar InitializeRotation() { Angle = 0; return this; }
}

/// <summary>Shows its texts one after another, <see cref="deltaTime"/> seconds each, round and round.</summary>
public sealed class TextAnimation : Widget
{
    public Label text;
    public float nowTime;
    public bool pause;
    public int currentIndex;
    public float deltaTime = 0.5f;
    public List<string> frameText;

    public TextAnimation(IEnumerable<string> frames, TextStyle? style = null)
    {
        Name = nameof(TextAnimation);
        frameText = [.. frames];
        text = new Label(frameText.FirstOrDefault() ?? "", style ?? Style.Body) { Name = "Text", Anchor = Anchors.Center, Wrap = false };
        Size = new Vector2(float.NaN);
        Add(text);
    }

    protected override void Update()
    {
        if (pause || frameText.Count == 0) return;
        nowTime += Frame.DeltaTime;
        if (nowTime <= deltaTime) return;
        nowTime = 0;
        currentIndex = (currentIndex + 1) % frameText.Count;
        text.Text = frameText[currentIndex];
    }

    public void Pause() => pause = true;

    public void Play() => pause = false;
}

/// <summary>Colours its label every frame from a base colour by hue, saturation, brightness and alpha factors.</summary>
public sealed class TextColorChanger : Widget
{
    public Label labelText;
    public SKColor baseColor;
    public float hue = 1, saturation = 1, brightness = 1, alpha = 1;

    public Vector4 Current { get; private set; }

    public TextColorChanger(Label label)
    {
        Name = nameof(TextColorChanger);
        labelText = label;
        baseColor = label.Color;
        label.Anchor = Anchors.Center;
        Size = new Vector2(float.NaN);
        Add(label);
    }

    protected override void Update()
    {
        var (hdr, shown) = HsvTint.Apply(baseColor, hue, saturation, brightness, alpha);
        Current = hdr;
        labelText.Color = shown;
    }
}

/// <summary>The frame rate, for developers: "FPS: " and at least three digits.</summary>
public sealed class ShowFrameRate : Widget
{
    public Label text;

    public ShowFrameRate()
    {
        Name = nameof(ShowFrameRate);
        text = new Label("", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Text", Anchor = Anchors.Center, Wrap = false };
        Size = new Vector2(float.NaN);
        Add(text);
    }

    protected override void Update()
    {
        if (Frame.DeltaTime > 0) text.Text = "FPS: " + (1 / Frame.DeltaTime).ToString("000", CultureInfo.InvariantCulture);
    }
}

/// <summary>A slider of steps that pages lay out as a plain bar; it has no behaviour of its own.</summary>
public sealed class SteppedSlider : Widget
{
    public SteppedSlider() => Name = nameof(SteppedSlider);
}
