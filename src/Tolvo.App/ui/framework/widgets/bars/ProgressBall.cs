/*
 * Shows progress by sliding a gradient square behind a circular clip and writing the percentage
 * over it. SetProgress runs a tween that calls SetProgressImmediate at each step, and that method
 * places the fill and the text. Start applies the initial value the same way. The progress field
 * holds the value last shown, which is where the next glide begins.
 */
using System.Globalization;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A round gauge filled like a glass: a fill that rises from its empty to its full spot inside a clipped circle, with
/// the percentage written in the middle. Changes glide over <see cref="transitionTime"/>.
/// </summary>
public sealed class ProgressBall : Widget
{
    public Tween? lastAnim;
    public UIElement mask;
    public UIElement maskEmptyPosition, maskFullPosition;
    public Label progressText;
    public float transitionTime = 0.5f;
    public float progress = 0.5f;
    public float percentSize = 1;
    public float testTargetProgress;

    public ProgressBall(float size, SKColor? colour = null)
    {
        Name = nameof(ProgressBall);
        Size = new Vector2(size);
        var ink = colour ?? Theme.Done;
        // The markers give the fill's centre at both extremes. For size 200, empty is 100 below
        // the bottom edge, so the fill's top just meets the glass; full is 100 below the top edge,
        // the middle of the glass.
        maskEmptyPosition = new UIElement { Name = "Empty", Anchor = Anchors.Bottom, Size = Vector2.Zero, AnchoredPosition = new Vector2(0, -size / 2) };
        maskFullPosition = new UIElement { Name = "Full", Anchor = Anchors.Top, Size = Vector2.Zero, AnchoredPosition = new Vector2(0, -size / 2) };
        mask = new Box { Name = "Mask", Anchor = Anchors.Center, Size = new Vector2(size), Gradient = Tolvo.Engine.UI.Gradient.Vertical(Pressable.Mix(ink, SKColors.White, 0.25f), ink) };
        var glass = new Box(maskEmptyPosition, maskFullPosition, mask)
        {
            Name = "Glass",
            Anchor = Anchors.Fill,
            Fill = Theme.Track,
            ClipRounded = new Corners(size / 2),
        };
        progressText = new Label("", Style.Title.WithColor(Theme.Text) with { EvenDigits = true }) { Name = "Percent", Anchor = Anchors.Center, Wrap = false };
        Add(glass, new Ring { Name = "Rim", Anchor = Anchors.Fill, Color = ink.WithAlpha(150), Thickness = Theme.RingWidth }, progressText);
    }

    protected override void Start() => SetProgressImmediate(progress);

    // The next glide after the ball is shown again starts from empty.
    protected override void OnDisable() => progress = 0;

    public void SetProgressImmediate(float newProgress)
    {
        progress = newProgress;
        // The marker positions read below depend on layout, so it has to run first.
        UILayout.Run();
        // Only the fill is clamped: a progress of 1.2 shows a full ball and the text 120%.
        var t = Math.Clamp(newProgress, 0, 1);
        mask.WorldPosition = Vector2.Lerp(maskEmptyPosition.WorldPosition, maskFullPosition.WorldPosition, t);
        // The cast truncates, so 0.567 is written as 56; percentSize scales just the percent sign.
        progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}<size={1}%>%", (int)(newProgress * 100), (int)(percentSize * 100));
    }

    public void SetProgress(float newProgress)
    {
        // Ends a running glide so that two tweens don't move the fill at once; the new one
        // continues from the value currently shown.
        lastAnim?.Kill();
        lastAnim = Tween.Value(progress, newProgress, transitionTime, SetProgressImmediate).SetEase(Ease.OutCubic)
            .OnComplete(() => lastAnim = null);
    }

    public void TestSetProgress() => SetProgress(testTargetProgress);
}
