using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusSetTargetTimePageView
{
    public SegmentedTabs modeChooseTabbar = null!;
    public List<ChipView> timeChoices = [];
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout() => Sheet(Theme.Focus,
        Text("目标时长", Style.Title),
        ActivityParts.Centred(modeChooseTabbar = Tabs("正计时", "倒计时")),
        new Grid(4, [.. Enumerable.Range(0, Choices).Select(i => Remember(Chip(ItemText(i), onClick: () => { })))])
        { Name = "timeSpinner", Gap = Theme.GapSmall },
        ButtonRow(
            cancelButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: Theme.Focus)));

    ChipView Remember(ChipView chip)
    {
        timeChoices.Add(chip);
        return chip;
    }
}
