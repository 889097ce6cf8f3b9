using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoItemInMenuPage
{
    /// <summary>A menu row: a tick ring, the text over its reminder time, and an edit button.</summary>
    public static UIElement Layout() => ListRow("", TodoTexts.NoReminder,
        leading: new Box(
            Check(Theme.Accent).Named("CompleteRing"),
            new CheckRing(Theme.Done, isChecked: true) { Name = "CompletionTip", Anchor = Anchors.Fill })
        { Name = "CompleteButton", Width = Theme.CheckSize, Height = Theme.CheckSize },
        trailing: IconButton(Icon.Edit).Named("EditButton")).Named("TodoItemInMenuPage");
}

public partial class TodoItemInModulePage
{
    /// <summary>A picker row: the text and the ring that marks it as chosen.</summary>
    public static UIElement Layout() => ListRow("",
        leading: new Box(
            Check(Theme.Accent).Named("Ring"),
            new CheckRing(Theme.Accent, isChecked: true) { Name = "ChosenImage", Anchor = Anchors.Fill })
        { Name = "Mark", Width = Theme.CheckSize, Height = Theme.CheckSize }).Named("TodoItemInModulePage");
}
