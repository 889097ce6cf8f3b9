/*
 * Composes reference screens from Kit functions, with fixed content and no behaviour behind the
 * buttons. OnScreen puts the layers into one box of the screen's size and lays it out.
 * RunningFocus returns a bare page, so that it can be shown alone or behind the dialog, while the
 * other screens return a finished box. VocabularyTests renders them and treats each direct child
 * of the box as a layer whose texts may not overlap, so a dialog or sheet has to be passed as a
 * layer of its own and not placed inside the page.
 */
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Theme;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>More reference screens in the vocabulary, with made-up content, for looking at every part of it.</summary>
static class SampleScreens
{
    /// <summary>
    /// Layers are given from back to front: the page first, then the dialog or sheet over it.
    /// Layout runs before the return, so callers can read positions at once; one that changes the
    /// tree later has to lay it out again.
    /// </summary>
    public static Box OnScreen(params UIElement[] layers)
    {
        var screen = new Box(layers) { Width = Tolvo.Engine.Graphics.Screen.Width, Height = Tolvo.Engine.Graphics.Screen.Height };
        screen.LayoutNow();
        return screen;
    }

    /// <summary>A running focus: the dial with its clock, and the picked to-dos.</summary>
    public static PageView RunningFocus()
    {
        // Kept in a local because the progress is set on the dial after the page around it has
        // been built.
        DialView dial;
        var page = Page(Theme.Focus,
            Header("专注中",
                left: IconButton(Icon.Music),
                right: IconButton(Icon.Lock)),
            Spacer(Theme.GapLarge * 5),
            dial = Dial(new Column(
                Text("23:41", Style.Clock),
                Text("倒计时40分钟", Style.Caption.WithColor(Theme.Focus)))
            { CrossAlign = Align.Center }),
            Spacer(Theme.GapLarge),
            Centred(Chip("已选择", Icon.List, onClick: () => { })),
            Spacer(),
            Spacer());
        // A sample value that is not worked out from the texts: 23:41 left of 40 minutes would be
        // about 0.59.
        dial.Progress = 0.62f;
        page.Sky!.GlowCentre = new System.Numerics.Vector2(0.5f, 0.4f);
        return page;
    }

    /// <summary>A running focus behind the dialog that asks whether to end it.</summary>
    public static Box EndFocusDialog() => OnScreen(
        RunningFocus(),
        Dialog(Theme.Focus, "结束专注", "是否结束专注？",
            SecondaryButton("取消"),
            PrimaryButton("确定")));

    /// <summary>An empty sleep record, with its main action.</summary>
    public static Box EmptySleep() => OnScreen(
        Page(Theme.Sleep,
            Header("睡眠记录",
                left: BackButton(),
                right: IconButton(Icon.Question)),
            EmptyState(Illustration.SleepingMoon, "今晚还没有睡眠记录，早点休息吧",
                PrimaryButton("开始睡眠", icon: Icon.Moon))));

    /// <summary>Cards, chips, a badge, the three button states and a sheet.</summary>
    public static Box Parts()
    {
        // Built ahead of the page because Disabled is set on the finished button, which then takes
        // its place among the other parts.
        var disabled = PrimaryButton("领取奖励");
        disabled.Disabled = true;
        // Content is chosen to strain the parts: a badge with a three-digit count beside one
        // without, and a to-do title far longer than the rest. The render test reports a label
        // that is cut short, so the row must show that title whole.
        return OnScreen(
            Page(Theme.Exercise,
                Header("运动",
                    left: BackButton(),
                    right: IconButton(Icon.Bell).WithBadge(Badge(120))),
                Card(
                    Text("今日运动", Style.Heading),
                    Text("已完成 <b>2</b> 次，共 45 分钟", Style.Body.WithColor(Theme.TextSecondary)),
                    ButtonRow(SecondaryButton("查看记录"), PrimaryButton("开始运动", icon: Icon.Play))),
                Row(Chip("快跑"), Chip("慢跑", Icon.Run), Chip("步行"), IconButton(Icon.Settings).WithBadge(Badge())),
                disabled,
                ListRow("运动记录", "本周 5 次", leading: Glyph(Icon.Chart, colour: Theme.Exercise), trailing: Chevron(),
                    accent: Theme.Exercise, onClick: () => { }),
                ListRow("把这学期所有的高等数学作业从头到尾认真复习一遍，再整理一份错题本", "12月20日 19:00",
                    leading: Check(Theme.Focus), accent: Theme.Focus),
                Tiles(3,
                    Tile("装扮", Icon.Hat, Theme.Play),
                    Tile("答案之书", Icon.Book, Theme.Sleep),
                    Tile("抽奖", Icon.Star, Theme.Coin)),
                Field("给这次运动起个名字"),
                Spacer()));
    }

    /// <summary>A sheet over a menu page, asking to confirm a purchase.</summary>
    public static Box PurchaseSheet() => OnScreen(
        Page(Theme.Play,
            Header("装扮", left: BackButton(), right: ChipOver3D("341", Icon.Coin, iconColour: Theme.Coin)),
            Tiles(3,
                Tile("帽子", Icon.Hat, Theme.Play),
                Tile("沙发", Icon.Sofa, Theme.Sleep),
                Tile("台灯", Icon.Lamp, Theme.Coin),
                Tile("绿植", Icon.Plant, Theme.Done),
                Tile("房门", Icon.Door, Theme.Focus),
                Tile("调色", Icon.Palette, Theme.Exercise))),
        Sheet(Theme.Play,
            Text("购买装扮", Style.Title),
            ListRow("星星小帽", "SSR · 会发光的帽子", leading: Glyph(Icon.Hat, colour: Theme.RaritySSR), accent: Theme.RaritySSR,
                trailing: Text("120", Style.Figure.WithColor(Theme.Coin))),
            ButtonRow(SecondaryButton("再想想"), PrimaryButton("购买", icon: Icon.Coin))));

    /// <summary>
    /// The row's Justify centres its one child, so the child itself needs no setting for it.
    /// </summary>
    static Row Centred(UIElement child) => new(child) { Justify = Justify.Center };
}
