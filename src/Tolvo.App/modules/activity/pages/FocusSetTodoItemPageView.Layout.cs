/*
 * Builds the to-do picker's sheet: a title with the choose-none chip, an empty-state message, a
 * scrolling list and two buttons. The list starts empty, and InitTodoItemInModulePage adds its
 * rows on each opening.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public sealed partial class FocusSetTodoItemPageView
{
    public Column chosableTodoItemContent = null!;
    public UIElement nonMissionText = null!;
    public ChipView doNotChooseButton = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout() => Sheet(accent,
        new Row(Text("选择待办", Style.Title), Spacer(), doNotChooseButton = Chip("都不选", Icon.Close, onClick: () => { }))
        { CrossAlign = Align.Center },
        nonMissionText = EmptyState(Illustration.EmptyBox, todoType == Todo.TodoType.Exercise
            ? "还没有运动类的待办，先去待办里添加一个吧" : "还没有专注类的待办，先去待办里添加一个吧"),
        new ScrollView(chosableTodoItemContent = Stack()) { Name = "List", Height = Theme.RowHeight * 5 },
        ButtonRow(
            cancelButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定", colour: accent)));
}
