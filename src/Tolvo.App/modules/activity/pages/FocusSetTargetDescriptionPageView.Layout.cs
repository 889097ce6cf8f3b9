/*
 * Builds the sheet that sums up an activity's target: rows for its time, its to-dos and its lock,
 * then the two closing buttons. Layout fills the widget fields as it goes, so InitViewModel and
 * Initialize can use them only after it has run. InitViewModel then assigns the click handlers,
 * and Initialize rewrites the two target texts from the view model.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusSetTargetDescriptionPageView
{
    public ListRowView openSetTargetTimePageButton = null!;
    public Label targetTimeText = null!;
    public ListRowView openSetTodoItemPageButton = null!;
    public Label targetTodoItemText = null!;
    public ChipView lockButton = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout()
    {
        var lockRow = ListRow("锁屏专注", "离开应用时提醒你回来",
            leading: Glyph(Icon.Lock, colour: accent),
            trailing: lockButton = Chip("不锁定", Icon.Unlock, onClick: () => { }),
            accent: Theme.TextSecondary);
        // The row is built even when no lock is offered, because InitViewModel sets
        // lockButton.OnClick regardless. offersLock is read here, so it must be set before the
        // layout is built.
        lockRow.SetActive(offersLock);
        return Sheet(accent,
            Text(title, Style.Title),
            openSetTargetTimePageButton = ListRow("目标时长",
                leading: Glyph(Icon.Hourglass, colour: accent),
                trailing: new Row(targetTimeText = Text("倒计时40分钟", Style.Body.WithColor(accent)).Named("targetTimeText"), Chevron())
                { Gap = Theme.GapSmall },
                accent: accent, onClick: () => { }),
            openSetTodoItemPageButton = ListRow("待办事项",
                leading: Glyph(Icon.List, colour: accent),
                trailing: new Row(targetTodoItemText = Text("未选择", Style.Body.WithColor(accent)).Named("targetTodoItemText"), Chevron())
                { Gap = Theme.GapSmall },
                accent: accent, onClick: () => { }),
            lockRow,
            ButtonRow(
                cancelButton = SecondaryButton("取消"),
                okButton = PrimaryButton("确定", colour: accent)));
    }
}
