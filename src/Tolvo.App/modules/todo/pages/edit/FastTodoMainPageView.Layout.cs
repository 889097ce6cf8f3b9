using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class FastTodoMainPageView
{
    /// <summary>A sheet over the home screen: the editor's fields, cancel and confirm, and the way to the whole list.</summary>
    public UIElement Layout() => Sheet(
        (todoEditPage = new TodoEditPageControllerNew()).Body(),
        ButtonRow(
            closeButton = SecondaryButton("取消"),
            okButton = PrimaryButton("确定")),
        goTodoPageButton = Chip("查看全部待办", Icon.List, onClick: () => { }));
}
