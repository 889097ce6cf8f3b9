/*
 * Builds the settings page and hands its controls to the rest of the class through fields; it sets
 * no current values and hooks no handlers. The two tab strips, the update row and the developer
 * card are built first, then placed in one scrolling list whose argument order is the order on
 * screen. Two small helpers line up the slider and switch rows. The header is joined on last,
 * outside the list.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;

public sealed partial class SettingsMainPageController
{
    /// <summary>
    /// Filled by Layout and null before it, so handlers and stored values can only be applied
    /// afterwards.
    /// </summary>
    public RoundButton closePageButton = null!;
    public ScrollView baseScollRect = null!;
    public ProgressScrollBar backgroundMusicVolumeProgressScrollBar = null!, environmentMusicVolumeProgressScrollBar = null!;
    public TabBar renderSettingsTabbar = null!, frameRateSettingsTabbar = null!;
    /// <summary>
    /// These six are the tabs inside the two bars above, not separate controls.
    /// </summary>
    public UIElement lowRenderSettingsButton = null!, middleRenderSettingsButton = null!, highRenderSettingsButton = null!;
    public UIElement lowFrameRateButton = null!, middleFrameRateButton = null!, highFrameRateButton = null!;
    public TapSwitcher debugWindowSwitcher = null!, cheatModeSwitcher = null!;
    public Label currentVersionCodeText = null!;
    public CardView developerSettingsSection = null!;
    public FieldView effectInputField = null!;
    public PillButton effectApplyButton = null!, addCoinsButton = null!, clearUserDataButton = null!;
    public ListRowView feedbackButton = null!, openAboutPageButton = null!, openContactUpButton = null!, openUserPolicyPageButton = null!,
        openManualPageButton = null!, checkForUpdateButton = null!;
    public PillButton openLogOutPageButton = null!, deleteUserButton = null!;

    public UIElement Layout()
    {
        // Strip returns a wrapper: the wrapper goes into the card, while its Bar is kept for
        // selecting tabs.
        var quality = TabBar.Strip("低", "中", "高");
        renderSettingsTabbar = quality.Bar;
        (lowRenderSettingsButton, middleRenderSettingsButton, highRenderSettingsButton) =
            (quality.Bar.tabButtons[0], quality.Bar.tabButtons[1], quality.Bar.tabButtons[2]);
        // Label order decides which field gets which tab: index 0, "25帧", becomes
        // lowFrameRateButton and index 2, "60帧", becomes highFrameRateButton. Reordering the
        // labels alone would tie the fields to the wrong rates.
        var frames = TabBar.Strip("25帧", "30帧", "60帧");
        frameRateSettingsTabbar = frames.Bar;
        // The strips hug their tabs under their labels; stretched, the pill runs on past the last tab.
        quality.AlignSelf = frames.AlignSelf = Align.Start;
        (lowFrameRateButton, middleFrameRateButton, highFrameRateButton) =
            (frames.Bar.tabButtons[0], frames.Bar.tabButtons[1], frames.Bar.tabButtons[2]);
        // Starts blank and sits at the end of the update row, just before the chevron; the version
        // is written to it later through the field.
        currentVersionCodeText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        currentVersionCodeText.Literal = true;
        checkForUpdateButton = ListRow("检查更新", null, Glyph(Icon.Refresh, colour: Theme.Accent), new Row(currentVersionCodeText, Chevron()) { Gap = 10, CrossAlign = Align.Center });

        // Kept in a field as one card, so the developer controls can be reached as a group. The
        // switches and buttons are assigned while the arguments are evaluated, so they are set
        // once this statement ends.
        developerSettingsSection = Card(
            Text("开发者", Style.Heading),
            SwitchRow("作弊模式", "计时快速结束，物品全部解锁", cheatModeSwitcher = WidgetKit.Switch(Theme.Alert)),
            SwitchRow("调试窗口", "在屏幕上显示调试信息", debugWindowSwitcher = WidgetKit.Switch()),
            new Row(effectInputField = Field("效果，如 AddCoin(100)"), effectApplyButton = SecondaryButton("应用"))
            { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            ButtonRow(addCoinsButton = SecondaryButton("爆金币", icon: Icon.Coin), clearUserDataButton = SecondaryButton("清除数据", icon: Icon.Trash)));
        developerSettingsSection.Name = "DeveloperSettings";
        // Lets the input take the width that the apply button leaves in their row.
        effectInputField.Flex = 1;

        // Arguments run from left to right, and each nested assignment stores the control while
        // passing it on. For sliders the field keeps the bar itself, not the row SliderRow wraps
        // around it. The closing spacer, sized by BarClearance, leaves room below the last button
        // so that it can be scrolled clear of the bar.
        baseScollRect = Scroll(
            SectionTitle("声音"),
            Card(
                SliderRow("音乐", Icon.Music, backgroundMusicVolumeProgressScrollBar = WidgetKit.Slider(Theme.Accent, 720)),
                SliderRow("音效", Icon.Volume, environmentMusicVolumeProgressScrollBar = WidgetKit.Slider(Theme.Accent, 720))),
            SectionTitle("画面"),
            Card(
                Text("画质", Style.Label), quality,
                Text("切换画质后需要重新启动托沃", Style.Caption.WithColor(Theme.TextSecondary)),
                Spacer(Theme.GapSmall),
                Text("帧率", Style.Label), frames,
                Text("帧率越高画面越流畅，也越耗电", Style.Caption.WithColor(Theme.TextSecondary))),
            SectionTitle("帮助与关于"),
            openManualPageButton = ListRow("使用手册", null, Glyph(Icon.Book, colour: Theme.Accent), Chevron()),
            feedbackButton = ListRow("意见反馈", null, Glyph(Icon.Edit, colour: Theme.Accent), Chevron()),
            openContactUpButton = ListRow("联系我们", null, Glyph(Icon.Mail, colour: Theme.Accent), Chevron()),
            openUserPolicyPageButton = ListRow("用户协议与隐私政策", null, Glyph(Icon.Lock, colour: Theme.Accent), Chevron()),
            openAboutPageButton = ListRow("关于托沃", null, Glyph(Icon.Info, colour: Theme.Accent), Chevron()),
            checkForUpdateButton,
            developerSettingsSection,
            SectionTitle("账号"),
            openLogOutPageButton = SecondaryButton("退出登录", icon: Icon.Logout),
            deleteUserButton = SecondaryButton("注销账号"),
            Spacer(Home.ChooseCarbinsPageController.BarClearance));
        // Has to follow the Scroll call, which assigns deleteUserButton; any earlier and the field
        // would still be null. Only the label is recoloured, to set this action apart from logging
        // out above it.
        deleteUserButton.Label.Style = Style.Label.WithColor(Theme.Alert);
        // The header is a sibling of the scroll view, not its content, so the back button stays
        // put while the list moves.
        return Page(Theme.Accent, Header("设置", left: closePageButton = BackButton()), baseScollRect);
    }

    /// <summary>
    /// Changes the bar it is given: Flex 1 makes the bar fill what the icon and name leave. The
    /// minimum height keeps the row large enough to touch.
    /// </summary>
    static Row SliderRow(string name, Icon icon, ProgressScrollBar bar)
    {
        bar.Flex = 1;
        return new Row(Glyph(icon, Theme.IconSizeSmall, Theme.Accent), Text(name, Style.Label), bar)
        { Gap = Theme.GapSmall, CrossAlign = Align.Center, MinHeight = Theme.MinTouch };
    }

    /// <summary>
    /// The text column takes the spare width, which pushes the switch to the far edge, so switches
    /// line up whatever the length of the texts. The caller's field and the row share the same
    /// switcher.
    /// </summary>
    static Row SwitchRow(string name, string hint, TapSwitcher switcher) =>
        new(new Column(Text(name, Style.Label), Text(hint, Style.Caption.WithColor(Theme.TextSecondary))) { Flex = 1, Gap = 4 }, switcher)
        { Gap = Theme.GapSmall, CrossAlign = Align.Center };
}
