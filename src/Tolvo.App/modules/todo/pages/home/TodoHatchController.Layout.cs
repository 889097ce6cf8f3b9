using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

public sealed partial class TodoHatchController
{
    /// <summary>The window the rows scroll in.</summary>
    public ScrollView rowsWindow = null!;

    /// <summary>A card over the home scene: today's open to-dos, one line each, or a line that leads to the list.</summary>
    public UIElement Layout()
    {
        var panel = new Box(
            rowsWindow = new ScrollView(contentTransform = new Column { Name = "Rows", Gap = Theme.GapSmall / 2 }) { Name = "RowsWindow", Height = 0 },
            nonMissionText = Text("点击此处添加任务", Style.Body.WithColor(Theme.TextSecondary)))
        {
            Name = "TodoHatch",
            Fill = Theme.ChipOver3D,
            Corners = new Corners(Theme.CardRadius),
            Padding = new Thickness(Theme.CardPadding, Theme.Gap),
            Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall },
            MinHeight = Theme.RowHeight,
        };
        openTodoMainPageButton = panel;
        return panel;
    }

    /// <summary>One row: a small ring in the kind's colour and the text on one line.</summary>
    static UIElement Row(TodoItem todo)
    {
        var text = UserText(todo.description, Style.Body);
        text.MaxLines = 1;
        text.Flex = 1;
        return new Row(
            Shrunk(Check(TodoTexts.KindColour(todo.type) ?? Theme.Accent)),
            text)
        { Name = "TodoHatchItem", Gap = Theme.GapSmall, MinHeight = Theme.MinTouch, CrossAlign = Align.Center };
    }

    static CheckRing Shrunk(CheckRing ring)
    {
        ring.Width = ring.Height = Theme.IconSizeSmall;
        ring.BlocksHits = false;
        ring.Interactable = false;
        return ring;
    }
}
