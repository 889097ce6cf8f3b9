/*
 * Builds the achievement popup's element tree and keeps the parts that the rest of the class fills
 * and animates. Build returns the root together with the element that takes the closing tap.
 * Initialize then writes the picture and texts for each popup, so one tree serves them all, and
 * the intro and fade-out work on the badge, the light and the sparks.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class AwardController
{
    UIElement outsideAreaButton = null!;
    /// <summary>
    /// Kept because FadeExtras fades it to zero on closing, so Initialize has to set its alpha back
    /// to 1 for the next popup.
    /// </summary>
    UIElement rotateLineCanvasGroup = null!;
    RewardPicture awardItem = null!;
    Label awardTitle = null!;
    Label awardDescriptionText = null!;
    /// <summary>
    /// Faded out in the same way; StartIntro restores its alpha before the burst.
    /// </summary>
    Sparkles particles = null!;

    /// <summary>A scrim over everything, the turning light, sparks, the badge, and a card with its name and what it was for.</summary>
    protected override (UIElement root, UIElement tapArea) Build()
    {
        // The scrim fills the screen and is the tap area. The stage and the card turn BlocksHits
        // off so that a tap on them reaches it too, as the hint on the card promises.
        var popup = new UIElement(
            outsideAreaButton = new Box { Name = "OutsideArea", Fill = Theme.Scrim, Anchor = Anchors.Fill },
            new UIElement(
                rotateLineCanvasGroup = new LightRays(Theme.Coin) { Name = "RotateLight", Width = RewardLook.LightSize, Height = RewardLook.LightSize, Anchor = Anchors.Center },
                particles = new Sparkles(Theme.Coin, Theme.Accent) { Name = "Particles", Width = RewardLook.LightSize, Height = RewardLook.LightSize, Anchor = Anchors.Center },
                awardItem = new RewardPicture { Name = "Badge", Width = RewardLook.BadgeSize, Height = RewardLook.BadgeSize, Anchor = Anchors.Center })
            { Name = "Stage", Anchor = Anchors.Center, Width = RewardLook.LightSize, Height = RewardLook.LightSize, AnchoredPosition = new Vector2(0, RewardLook.StageLift), BlocksHits = false },
            new Box(
                new Column(
                    new Label("达成成就", Style.Section) { Name = "Kicker", TextAlign = TextAlign.Center },
                    awardTitle = new Label("", Style.Title.WithColor(Theme.Coin)) { Name = "Title", TextAlign = TextAlign.Center },
                    awardDescriptionText = new Label("", Style.Body.WithColor(Theme.TextSecondary)) { Name = "Description", TextAlign = TextAlign.Center },
                    new Label("轻点任意处收下", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "Hint", TextAlign = TextAlign.Center })
                { Name = "Texts", Gap = Theme.GapSmall, CrossAlign = Align.Center })
            {
                Name = "Card", Anchor = Anchors.Center, Width = Theme.DialogWidth, Fill = Theme.Dialog, Corners = Theme.SheetRadius,
                OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline, Padding = new Thickness(Theme.CardPadding),
                AnchoredPosition = new Vector2(0, -RewardLook.TextDrop), BlocksHits = false,
            })
        { Name = "AwardPopup", Anchor = Anchors.Fill };
        // Without installed layers the tree is still built and returned, only not attached to the
        // dialog layer.
        if (UILayers.IsInstalled) UILayers.Dialogs.Add(popup);
        return (popup, outsideAreaButton);
    }
}
