using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoEditPageControllerNew
{
    /// <summary>A sheet: the editor's fields, then save or cancel.</summary>
    public UIElement Layout() => Sheet(
        Body(),
        ButtonRow(
            CancelSaveTodoItemButton = SecondaryButton("取消"),
            SaveTodoItemButton = PrimaryButton("保存")));

    /// <summary>The fields: the title, the text, the kind, what the kind links to, and the day.</summary>
    public Column Body() => new Column(
        titleText = Text("新增事项", Style.Title),
        descriptionInputField = Field("写下要做的事"),
        todoTypeStrip = KindStrip("常规", "运动", "专注"),
        tipText = Text("", Style.Caption.WithColor(Theme.TextSecondary)),
        OpenReminderPageButton = Chip("设置日期", Icon.Calendar, onClick: () => { }))
    { Name = "Editor", Gap = Theme.Gap };

    /// <summary>The kind tabs, as wide as their tabs.</summary>
    static TabStripView KindStrip(params string[] titles)
    {
        var strip = TabBar.Strip(titles);
        strip.Width = titles.Length * Theme.TabMinWidth + 2 * Theme.TabsInset;
        strip.AlignSelf = Align.Center;
        return strip;
    }
}
