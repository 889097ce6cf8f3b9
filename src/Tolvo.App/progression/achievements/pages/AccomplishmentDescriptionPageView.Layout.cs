/*
 * Builds the description popup in code: a card holding the close button, badge, texts and progress
 * bar, wrapped in a scrim. Layout has to run before Start and Initialize, because they use the
 * fields it fills, which hold null until then despite their types. The texts set here only stand
 * in until Initialize writes those of the tapped tile.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

public sealed partial class AccomplishmentDescriptionPageView
{
    public RoundButton closePageButton = null!;
    public UIElement outsideButton = null!;
    public RewardPicture image = null!;
    public ProgressScrollBar progressScrollBar = null!;
    public Label nameText = null!, descriptionText = null!, rewardText = null!;

    public UIElement Layout()
    {
        image = new RewardPicture { Name = "Badge", Width = 280, Height = 280, AlignSelf = Align.Center };
        nameText = Text("成就", Style.Title.WithColor(Theme.Coin));
        nameText.Literal = true;
        descriptionText = Text("描述", Style.Body);
        descriptionText.Literal = true;
        descriptionText.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        rewardText = Text("解锁成就可获得：", Style.Caption.WithColor(Theme.TextSecondary));
        rewardText.Literal = true;
        // Initialize sets its Progress between 0 and 1, and an achieved achievement gets 1
        // whatever its criterion reports.
        progressScrollBar = WidgetKit.ProgressBar(Theme.Coin, 600);
        var frame = Card(
            new Row(Spacer(), closePageButton = IconButton(Icon.Close)),
            image, nameText, descriptionText, progressScrollBar, rewardText);
        frame.Name = "AchievementDescription";
        frame.CrossAlign = Align.Center;
        frame.Anchor = Anchors.Center;
        frame.Width = Theme.DialogWidth;
        frame.Fill = Theme.Dialog;
        frame.Hittable = true;
        var scrim = new ScrimView(frame);
        // Start hooks OnClosePage to this as well as to the close button, so a click on the scrim
        // also closes the page.
        outsideButton = scrim;
        return scrim;
    }
}
