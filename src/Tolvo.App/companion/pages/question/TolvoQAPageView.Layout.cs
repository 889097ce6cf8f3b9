/*
 * Builds the element tree of the question bubble and keeps the parts that the rest of the class
 * animates or fills. Layout assigns the fields from the inside out and returns the full-screen
 * layer, which Build stores as baseCanvasGroup, hides and adds to the pages layer. Build must
 * therefore run before any typing, fading or answering, since the fields are null until then.
 * Opacity and whether the answers take taps are set later, each time the bubble appears.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.TolvoQuestion;

public sealed partial class TolvoQAPageView
{
    public UIElement baseCanvasGroup = null!, answersCanvasGroup = null!, textComponentCanvasGroup = null!;
    /// <summary>
    /// Shrinks to 0.2 when the bubble goes, so AppearAll sets its scale back to one before the next
    /// question.
    /// </summary>
    public UIElement tolvoComponentAnimator = null!;
    public Label titleText = null!, descriptionText = null!;
    public PillButton okButton = null!, cancelButton = null!;

    /// <summary>The bubble hangs above the creature on the island, its tail pointing down at it, over a layer that takes every tap beside it.</summary>
    UIElement Layout()
    {
        titleText = Text("托沃想问问你", Style.Caption.WithColor(Theme.TextSecondary));
        descriptionText = Text(" ", Style.Heading);
        descriptionText.Name = "QuestionText";
        descriptionText.Literal = true;
        descriptionText.MaxWidth = 760;
        // The fixed height keeps the bubble's size steady while the typewriter adds letters and
        // the text wraps.
        textComponentCanvasGroup = new Column(descriptionText) { Name = "QuestionBox", CrossAlign = Align.Center, Height = 150, Justify = Justify.Center };
        cancelButton = SecondaryButton("否");
        okButton = PrimaryButton("是", colour: Theme.Play);
        cancelButton.Flex = 1;
        okButton.Flex = 1;
        answersCanvasGroup = new Row(cancelButton, okButton) { Name = "Answers", Gap = Theme.Gap };

        // The companion's own likeness, melted from a few blobs, in its saved colours.
        var look = TolvoCharacter.TolvoMainController.HasInstance ? TolvoCharacter.TolvoMainController.Instance.customizationConf : null;
        // With no controller or no saved look, both colours fall back to the theme's.
        var face = Rendering.Tolvo.two_d.MetaballPictures.Creature(96, Sk(look?.bodyColor, Theme.Focus), Sk(look?.handColor, Theme.Accent));
        tolvoComponentAnimator = new Box(face) { Name = "Companion", Width = 112, Height = 112, Corners = Corners.Pill, Fill = Theme.Card };
        face.Anchor = Anchors.Center;
        var heading = new Row(tolvoComponentAnimator, titleText) { Gap = Theme.Gap, CrossAlign = Align.Center };

        var bubble = new Column(heading, textComponentCanvasGroup, answersCanvasGroup)
        {
            Name = "QuestionBubble", Width = 900, Gap = Theme.Gap, Padding = new Thickness(Theme.CardPadding), Fill = Theme.Sheet,
            OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline, Hittable = true,
            Shadow = new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, Theme.GapSmall)),
        };
        bubble.CardEdge(new Corners(Theme.SheetRadius));
        var tail = new PathShape("M0 0 H72 Q44 14 36 40 Q28 14 0 0 Z", new SkiaSharp.SKRect(0, 0, 72, 40))
        {
            Name = "BubbleTail", Width = 72, Height = 40, Fill = Theme.Sheet, BlocksHits = false,
        };
        // The negative gap lets the tail overlap the bubble by 2 units, leaving no slit between
        // them.
        var question = new Column(bubble, tail)
        {
            Name = "TolvoQuestion", Anchor = Anchors.Top, AnchoredPosition = new Vector2(0, -700), CrossAlign = Align.Center, Gap = -2,
        };
        // While the question is up it is answered first: a tap beside the bubble reaches nothing under it.
        return new Box(question) { Name = "TolvoQuestionLayer", Anchor = Anchors.Fill, Hittable = true };
    }

    /// <summary>
    /// Scales channels from 0–1 to bytes, cutting off fractions: 0.5 gives 127.5, stored as 127.
    /// The source's alpha is dropped, so the converted colour is opaque.
    /// </summary>
    static SkiaSharp.SKColor Sk(Utils.Color? c, SkiaSharp.SKColor fallback) =>
        c is { } v ? new SkiaSharp.SKColor((byte)(v.r * 255), (byte)(v.g * 255), (byte)(v.b * 255)) : fallback;
}
