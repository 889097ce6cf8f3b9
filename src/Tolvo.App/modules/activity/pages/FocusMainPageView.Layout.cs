/*
 * Lays out the preparation page of a focus: a dial with the target on it, and the buttons that set
 * the target and start. The texts hold a 40-minute target until RefreshTarget overwrites them, the
 * same value it falls back to without a view model. InitViewModel wires the buttons, so Layout has
 * to run before it.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusMainPageView
{
    public RoundButton closeButton = null!;
    public PillButton startFunctionButton = null!;
    public PillButton openSetTargetPageButton = null!;
    public Label targetText = null!;
    public Label previewText = null!;
    public DialView previewDial = null!;

    public UIElement Layout() => Page(Theme.Focus,
        Header("专注", left: closeButton = BackButton()),
        Spacer(Theme.GapLarge * 5),
        previewDial = Dial(new Column(
            previewText = Text("40:00", Style.Clock).Named("previewText"),
            targetText = Text("倒计时40分钟", Style.Caption.WithColor(Theme.Focus)).Named("targetText"))
        { CrossAlign = Align.Center }),
        Spacer(),
        ButtonRow(
            openSetTargetPageButton = SecondaryButton("设定目标", icon: Icon.Target),
            startFunctionButton = PrimaryButton("开始专注", icon: Icon.Play)),
        Spacer(Theme.GapLarge * 2));
}
