using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusSetTargetTimePageView
{
    public SegmentedTabs modeChooseTabbar = null!;
    public Spinner timeSpinner = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout() => Sheet(accent,
        Text("目标时长", Style.Title),
        ActivityParts.Centred(modeChooseTabbar = Tabs("正计时", "倒计时")),
        ActivityParts.Centred(timeSpinner = new Spinner(breadth: 420).WithEntries(Items)),
        ButtonRow(
            cancelButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: accent)));
}
