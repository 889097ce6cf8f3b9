/*
 * Builds the cabin tab's controls and hands them to the rest of the controller through fields.
 * Layout creates the introduction dialog and the page, and CabinCard makes each cabin's card,
 * returning its live pieces through out parameters. Start then binds clicks to the buttons, and
 * UpdateUI writes today's coins into the bars and tips, so Layout has to run before either of
 * them.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class ChooseCarbinsPageController
{
    /// <summary>
    /// These fields are null until Layout assigns them; the null! only quiets the compiler, so an
    /// earlier read fails at run time.
    /// </summary>
    public RoundButton closeButton = null!, openIntroductionPageButton = null!;
    public RoundButton openExerciseStatisticianButton = null!, openFocusStatisticianButton = null!, openSleepStatisticianButton = null!;
    public UIElement openExercisePageButton = null!, openFocusPageButton = null!, openSleepPageButton = null!, openTodoPageButton = null!;
    public ProgressScrollBar exerciseProgress = null!, focusProgress = null!, sleepProgress = null!;
    public Label exerciseTipText = null!, focusTipText = null!, sleepTipText = null!;
    public UIElement introductionPage = null!;
    public PillButton closeIntroductionPageButton = null!;

    /// <summary>Room kept under a tab's page for the bottom bar that floats over it.</summary>
    internal const float BarClearance = Theme.Margin + Theme.GapLarge + Theme.RoundButton + 20 + Theme.Gap;

    /// <summary>
    /// Needs uiManager to be set first, because the introduction dialog is registered with it
    /// before the page itself is built.
    /// </summary>
    public UIElement Layout()
    {
        // The close button is assigned while the dialog's arguments are evaluated, and the element
        // AddPage returns is the one OnOpenIntroductionPage later pops up.
        introductionPage = uiManager.AddPage(Dialog(Theme.Accent, "舱室",
            "每个舱室对应一种活动：运动、专注与休息。完成活动可获得金币，每个舱室每天能获得的金币有上限，进度条显示今天已获得的金币。",
            closeIntroductionPageButton = PrimaryButton("知道了")), "CarbinsIntroductionPage");
        return Page(Theme.Accent,
            Header("舱室", left: closeButton = IconButton(Icon.Close), right: openIntroductionPageButton = IconButton(Icon.Question)),
            Scroll(
                CabinCard("能量转换室", "运动", Illustration.CabinExercise, Theme.Exercise, out openExercisePageButton, out openExerciseStatisticianButton, out exerciseProgress, out exerciseTipText),
                CabinCard("数据中心", "专注", Illustration.CabinFocus, Theme.Focus, out openFocusPageButton, out openFocusStatisticianButton, out focusProgress, out focusTipText),
                CabinCard("星海漫游", "休息", Illustration.CabinSleep, Theme.Sleep, out openSleepPageButton, out openSleepStatisticianButton, out sleepProgress, out sleepTipText),
                openTodoPageButton = ListRow("控制中枢", "快速添加待办", Check(Theme.Done, true), Glyph(Icon.Plus, colour: Theme.Done), Theme.TextSecondary)),
            Spacer(BarClearance));
    }

    /// <summary>One cabin: its picture and names open the preparation, the round button its statistics.</summary>
    static CardView CabinCard(string name, string activity, Illustration art, SKColor colour, out UIElement open,
        out RoundButton statistics, out ProgressScrollBar bar, out Label tip)
    {
        var drawing = Picture(art, 260);
        drawing.Anchor = Anchors.Center;
        var picture = new Box(drawing)
        {
            Name = "Picture", Size = new Vector2(260), ClipRounded = new Corners(Theme.CardRadius - 12), Fill = colour.WithAlpha(Theme.TintAlpha),
        };
        bar = WidgetKit.ProgressBar(colour, 470);
        // The visible activity text is part of the node name, for example "运动Coins", so rewording
        // the label also renames the bar.
        bar.Name = activity + "Coins";
        // The count sits beside the coin, above the bar, as on the home screen's header.
        var count = Text("0/0", Style.Caption.WithColor(Theme.TextSecondary));
        count.Literal = true;
        // Show sets only the bar's range and progress and never touches this label, so this link
        // is what ties the count to the bar although it sits outside it.
        bar.descriptionText = count;
        tip = Text(CapReachedText, Style.Caption.WithColor(colour));
        // Hidden until Show finds the coins at or over the cap: 30 of 30 gives a ratio of 1 and
        // reveals it, 29 of 30 keeps it hidden.
        tip.SetActive(false);
        var texts = new Column(
            Text(name, Style.Heading),
            Text(activity, Style.Caption.WithColor(colour)),
            Spacer(Theme.GapSmall),
            new Row(Glyph(Icon.Coin, Theme.IconSizeSmall, Theme.Coin), count) { Gap = 10, CrossAlign = Align.Center },
            bar,
            tip)
        { Gap = 6, Flex = 1 };
        // Picture and texts form one hittable row that serves as the open button. The statistics
        // button is its sibling, not its child, so the two targets stay separate.
        var body = new Row(picture, texts) { Name = "Open", Gap = Theme.Gap, CrossAlign = Align.Center, Flex = 1, Hittable = true };
        open = body;
        statistics = IconButton(Icon.Chart);
        statistics.Anchor = Anchors.TopRight;
        var card = Card(new Row(body, statistics) { Gap = Theme.GapSmall, CrossAlign = Align.Start });
        card.Name = name;
        return card;
    }
}
