/*
 * Builds the creature tab's widgets and stores those that are used later in fields. Layout has to
 * run before Start, which attaches the click handlers to these buttons, and before UpdateData,
 * which writes the scores into the bars and labels. The introduction dialog is registered with
 * uiManager as a page of its own and is not part of the tree that Layout returns.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class TolvoPageController
{
    public RoundButton closeButton = null!, openIntroductionPageButton = null!;
    public PillButton closeIntroductionPageButton = null!;
    public UIElement introductionPage = null!;
    public ScrollView LayoutScrollRect = null!;
    /// <summary>
    /// UpdateData pairs these bars and the labels below with PersonalityScores.Ordered by index,
    /// through scoreBars and scoreTexts, so all three must keep the order exercise, sleep, focus,
    /// play.
    /// </summary>
    public ProgressScrollBar exerciseScoreProgressScrollBar = null!, sleepScoreProgressScrollBar = null!,
        focusScoreProgressScrollBar = null!, playScoreProgressScrollBar = null!;
    public Label exerciseScoreText = null!, sleepScoreText = null!, focusScoreText = null!, playScoreText = null!;
    public TileView openAppearenceEditPageButton = null!, openDecorationPageButton = null!, openDivinationPageButton = null!,
        openRafflePageButton = null!, openShopPageButton = null!, openIllustrationPageButton = null!;

    /// <summary>Room left at the top for the creature, which stands in the scene behind the page.</summary>
    const float CreatureRoom = 900;

    /// <summary>
    /// Needs uiManager to be set already, because the dialog is added to it in the first statement.
    /// </summary>
    public UIElement Layout()
    {
        introductionPage = uiManager.AddPage(Dialog(Theme.Accent, "托沃",
            "托沃会随着你的习惯成长：运动让能量值上升，休息让活力值上升，专注让意念值上升，放松玩耍让娱乐值上升。每天的分数变化会在第二天告诉你。",
            closeIntroductionPageButton = PrimaryButton("知道了")), "TolvoIntroductionPage");
        var scores = Card(
            new Row(
                Score("能量值", Icon.Bolt, Theme.Exercise, out exerciseScoreProgressScrollBar, out exerciseScoreText),
                Score("活力值", Icon.Moon, Theme.Sleep, out sleepScoreProgressScrollBar, out sleepScoreText))
            { Gap = Theme.Gap },
            new Row(
                Score("意念值", Icon.FocusRing, Theme.Focus, out focusScoreProgressScrollBar, out focusScoreText),
                Score("娱乐值", Icon.Star, Theme.Play, out playScoreProgressScrollBar, out playScoreText))
            { Gap = Theme.Gap });
        scores.Name = "Scores";
        // Over the 3D scene the surfaces carry their own veil.
        scores.Fill = Theme.ChipOver3D;
        // The empty top spacer belongs to the scroll view and would catch drags meant for the
        // creature, so Start gives this view a DragFilter that lets the creature turn instead.
        LayoutScrollRect = Scroll(
            Spacer(CreatureRoom),
            scores,
            Tiles(3,
                openDecorationPageButton = Tile("装扮", Icon.Hat, Theme.Play),
                openDivinationPageButton = Tile("答案之书", Icon.Book, Theme.Sleep),
                openRafflePageButton = Tile("抽奖", Icon.Star, Theme.Coin),
                openShopPageButton = Tile("商店", Icon.Bag, Theme.Done),
                openIllustrationPageButton = Tile("图鉴", Icon.List, Theme.Focus),
                openAppearenceEditPageButton = Tile("形象", Icon.Creature, Theme.Accent)),
            Spacer(ChooseCarbinsPageController.BarClearance));
        // The surface colour is set tile by tile, so a tile added to the grid must be listed here
        // too to get the same veil.
        foreach (var tile in new[] { openDecorationPageButton, openDivinationPageButton, openRafflePageButton, openShopPageButton, openIllustrationPageButton, openAppearenceEditPageButton })
            tile.Colour = Theme.ChipOver3D;
        return ScenePage(Theme.Accent,
            Header("", left: closeButton = IconButton(Icon.Close), right: openIntroductionPageButton = IconButton(Icon.Question)),
            LayoutScrollRect);
    }

    /// <summary>
    /// Returns the column for the card and hands its bar and label out for later updates. The label
    /// reads 0 until UpdateData finds a personality; a value of 0.25 then gives a score of 62.5,
    /// shown as a bar at 0.625 and the text 62.
    /// </summary>
    static Column Score(string name, Icon icon, SKColor colour, out ProgressScrollBar bar, out Label score)
    {
        score = Text("当前分数0", Style.Caption.WithColor(Theme.TextSecondary));
        score.Literal = true;
        bar = WidgetKit.ProgressBar(colour, 400);
        var title = new Row(Glyph(icon, Theme.IconSizeSmall, colour), Text(name, Style.Label), Spacer(), score)
        { Gap = 10, CrossAlign = Align.Center };
        return new Column(title, bar) { Gap = Theme.GapSmall, Flex = 1 };
    }
}
