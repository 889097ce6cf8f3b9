/*
 * Builds the sheet for choosing how an activity is timed: mode tabs, a wheel of minutes and two
 * buttons. Layout fills the fields that Start, RefreshTimeKeepingMode and OnOk work with. The tab
 * order matters, because the Changed handler takes index 1 as counting down and anything else as
 * counting up. The wheel's entries come from Items, whose index OnOk turns back into minutes, so
 * index 3 means 40.
 */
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

    /// <summary>The exercise's: the creature and the arrows beside the wheel, moving as it turns.</summary>
    public ExerciseTargetLine? targetLine;

    public UIElement Layout() => Sheet(accent,
        Text("目标时长", Style.Title),
        ActivityParts.Centred(modeChooseTabbar = Tabs("正计时", "倒计时")),
        ActivityParts.Centred(WithTargetLine(timeSpinner = new Spinner(breadth: 420).WithEntries(Items).WithTintedRows(ModeTextColor))),
        ButtonRow(
            cancelButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: accent)));

    UIElement WithTargetLine(Spinner wheel)
    {
        // Without the target line the wheel goes in bare and targetLine stays null. The flag is
        // read while the layout is built, so it must be set before then.
        if (!withTargetLine) return wheel;
        var creature = Glyph(Icon.Creature, Theme.IconSizeLarge * 2, accent);
        var up = Glyph(Icon.ChevronUp, Theme.IconSizeLarge, accent);
        var down = Glyph(Icon.ChevronDown, Theme.IconSizeLarge, accent);
        targetLine = new ExerciseTargetLine(wheel, creature, up, down)
        {
            Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
        };
        // The line stands on the wheel's left, balanced by an empty place of its width on the right.
        return new Row(targetLine, wheel, new UIElement { Name = "Balance", Size = new System.Numerics.Vector2(Theme.IconSizeLarge * 2, 1) })
        { Gap = Theme.GapLarge, CrossAlign = Align.Center };
    }
}
