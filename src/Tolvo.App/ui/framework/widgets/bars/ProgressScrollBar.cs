using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The progress bar of most pages: a rounded track and its fill, with an optional caption written from
/// <see cref="descriptionFormat"/> ({0}: <see cref="rangeMax"/> × progress, {1}: <see cref="rangeMax"/>). Its value
/// lives in <see cref="baseBar"/>, which a finger can drag where the bar is a slider (with a knob).
/// </summary>
public sealed class ProgressScrollBar : Widget
{
    public float width;
    public float progress;
    public UIElement? thisRect;
    public event Action<float>? onValueChanged;
    public bool autoInitialize = true;
    public ScrollbarControl baseBar;
    public UIElement maxWidth;
    public Box progressImage;
    public Label? descriptionText;
    public float rangeMax;
    public string descriptionFormat = "{0:0}/{1:0}";

    readonly Box? knob;

    public ProgressScrollBar(SKColor? colour = null, float length = 600, bool slider = false, bool caption = false, float thickness = Theme.BarHeight)
    {
        Name = nameof(ProgressScrollBar);
        var height = slider ? Theme.MinTouch : thickness;
        maxWidth = new Box { Name = "Track", Anchor = Anchors.Left, Size = new Vector2(length, thickness), Corners = Corners.Pill, Fill = Theme.Track, BlocksHits = false };
        progressImage = new Box { Name = "Fill", Anchor = Anchors.Left, Size = new Vector2(0, thickness), Corners = Corners.Pill, Fill = colour ?? Theme.Accent, BlocksHits = false };
        baseBar = new ScrollbarControl { Anchor = Anchors.Fill, draggable = slider };
        if (slider)
        {
            knob = new Box
            {
                Name = "Knob", Anchor = Anchors.Left, Size = new Vector2(Theme.CheckSize), Corners = Corners.Pill, Fill = Theme.Text,
                Shadows = [new Shadow(Theme.Scrim, Theme.GapSmall, new Vector2(0, -4))], BlocksHits = false
            };
        }
        var bar = new UIElement(maxWidth, progressImage, knob, baseBar) { Name = "Bar", Size = new Vector2(length, height) };
        if (caption)
        {
            descriptionText = new Label("", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Caption", Wrap = false };
            Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall / 2, CrossAlign = Align.End };
            Add(descriptionText, bar);
        }
        else
        {
            Size = new Vector2(length, height);
            bar.Anchor = Anchors.Fill;
            Add(bar);
        }
        if (slider) bar.Cursor = Tolvo.Engine.Graphics.CursorShape.Hand;
        if (autoInitialize) Initialize();
    }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            baseBar.Value = value;
            Redraw();
        }
    }

    public float CurrentRange => rangeMax * progress;

    /// <summary>Drops the listeners added at run time, takes the full width and redraws; pages add theirs after.</summary>
    public void Initialize()
    {
        onValueChanged = null;
        baseBar.RemoveAllListeners();
        baseBar.onValueChanged += OnBarChanged;
        width = maxWidth.Width;
        Redraw();
    }

    void OnBarChanged(float v)
    {
        progress = v;
        onValueChanged?.Invoke(v);
        Redraw();
    }

    void Redraw()
    {
        thisRect ??= progressImage;
        var w = baseBar.Value * width;
        // A sliver of fill reads as a dot; below the bar's own height it is a round dot of that size.
        progressImage.Width = w <= 0 ? 0 : MathF.Max(w, progressImage.Height);
        if (knob != null) knob.AnchoredPosition = new Vector2(w - knob.Width / 2, 0);
        if (descriptionText != null)
            descriptionText.Text = string.Format(CultureInfo.InvariantCulture, descriptionFormat, rangeMax * progress, rangeMax);
    }

    public SKColor Colour { get => progressImage.Fill; set => progressImage.Fill = value; }

}
