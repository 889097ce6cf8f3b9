/*
 * Draws the panel and keeps it in step with the tool behind it. Build creates the page once, and
 * on the way FieldRow stores each field with its view and LogCard creates the log column. From
 * then on ShowLog redraws the log from the collected lines, and Refresh copies current field
 * values into the stored views. Edits go the other way, from a text input or a chip straight to
 * the field's Write.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class DevInspector
{
    const float LogHeight = 540;
    const float NameWidth = 340;
    const float OperationHeight = 108;

    /// <summary>
    /// Null until Build runs, which ShowLog uses to tell whether there is anything to draw into.
    /// </summary>
    UIElement? host;
    Column logColumn = null!;
    /// <summary>
    /// Filled by FieldRow while the page is built and walked by Refresh, so a view missing here
    /// would never be updated.
    /// </summary>
    readonly List<(Field Field, UIElement View)> views = [];

    void Build()
    {
        host = new UIElement { Name = "DevInspector", Anchor = Anchors.Fill };
        UILayers.Pages.Add(host);
        // Created before the page because the header expression below stores the home button in
        // it.
        var view = host.AddComponent<DevPanelView>();
        // A positive sceneRoom selects the scene page and adds a spacer of that height; the cast
        // gives both method groups one delegate type. Sections without content are passed as null
        // so that neither title nor card appears.
        host.Add((sceneRoom > 0 ? ScenePage : (Func<SKColor, Node?[], PageView>)Page)(Theme.Accent, [

            Header(title, left: home ? view.homeButton = BackButton(() => SceneManager.Load(DevScenes.MenuScene).Forget("[Dev] the menu failed to open")) : null),
            note == null ? null : Kit.Text(note, Style.Caption.WithColor(Theme.TextSecondary)).Wrapped(),
            sceneRoom > 0 ? Spacer(sceneRoom) : null,
            Scroll(
                stage.Count == 0 ? null : Card([.. stage]),
                fields.Count == 0 ? null : SectionTitle("字段"),
                fields.Count == 0 ? null : Card([.. fields.Select(FieldRow)]),
                operations.Count == 0 ? null : SectionTitle("操作"),
                operations.Count == 0 ? null : Tiles(2, [.. operations.Select(o => OperationButton(o.Name))])),
            SectionTitle("日志"),
            LogCard()]));
        // Has to follow the page's construction, since LogCard assigns logColumn there; it also
        // shows lines written before the panel was drawn.
        ShowLog();
    }

    Node FieldRow(Field field)
    {
        UIElement view;
        // A field without Write is read-only and becomes a label, one with choices becomes a chip
        // that steps through them, and the rest become text inputs.
        if (field.Write == null)
            view = UserText(field.Read(), Style.Caption).Wrapped();
        else if (field.Choices is { } choices)
            view = Chip(field.Read(), onClick: () => Cycle(field, choices));
        else
        {
            var input = Field(field.Name);
            // The text is set before the handler is attached, so filling in the initial value does
            // not write it back to the field.
            input.Text = field.Read();
            input.TextChanged += text => field.Write(text);
            view = input;
        }
        view.Flex = 1;
        view.Name = field.Name;
        views.Add((field, view));
        var name = Kit.Text(field.Name, Style.Caption.WithColor(Theme.TextSecondary));
        name.Literal = true;
        name.Width = NameWidth;
        return Row(name, view);
    }

    void Cycle(Field field, string[] choices)
    {
        var at = Array.IndexOf(choices, field.Read());
        // Wraps from the last choice to the first: with three choices, index 2 leads to 0. A value
        // not among them gives -1 and so also the first. The array must not be empty, as the
        // remainder would divide by zero.
        field.Write!(choices[(at + 1) % choices.Length]);
        Refresh();
    }

    PillButton OperationButton(string name)
    {
        var button = SecondaryButton(name, () => Run(name));
        button.Height = OperationHeight;
        button.MinWidth = 0;
        button.Padding = new Thickness(Theme.GapSmall, 0);
        // A long name takes a smaller size rather than a second line.
        button.Label.Style = name.Length > 20 ? Style.Caption.WithBold() with { Size = 29, LineHeight = 40 } : Style.Caption.WithBold();
        button.Label.Literal = true;
        button.Label.Wrap = false;
        return button;
    }

    CardView LogCard()
    {
        logColumn = new Column { Name = "Log", Gap = Theme.GapSmall / 2 };
        var card = Card(new ScrollView(logColumn) { Name = "LogScroll", Flex = 1 });
        // The card's height is fixed and the scroll view fills it, so a growing log scrolls inside
        // instead of lengthening the page.
        card.Height = LogHeight;
        card.Margin = new Thickness(0, 0, 0, Theme.Margin);
        return card;
    }

    void ShowLog()
    {
        if (host == null) return;
        logColumn.DestroyChildren();
        if (lines.Count == 0)
            logColumn.Add(Kit.Text("按下一个操作，结果写在这里", Style.Caption.WithColor(Theme.TextSecondary)));
        // Walks backwards so the last line added stands at the top, visible without scrolling.
        for (var i = lines.Count - 1; i >= 0; i--)
            logColumn.Add(UserText(lines[i], Style.Caption).Wrapped());
    }

    void Refresh()
    {
        foreach (var (field, view) in views)
        {
            // The cases mirror the three kinds of view FieldRow creates. An input that has focus
            // is left alone so a refresh does not overwrite what is being typed.
            switch (view)
            {
                // A number that did not parse goes back to the value in force once the field is left.
                case FieldView input when !input.IsFocused && input.Text != field.Read(): input.Text = field.Read(); break;
                case ChipView chip: chip.Label.Text = field.Read(); break;
                case Label label: label.Text = field.Read(); break;
            }
        }
    }
}

/// <summary>The drawn panel, holding what a script taps by name.</summary>
public sealed class DevPanelView : Component
{
    /// <summary>
    /// Stays null when the panel is built without a way home.
    /// </summary>
    public RoundButton? homeButton;
}

static class DevInspectorLayout
{
    /// <summary>
    /// Changes the label in place and returns the same one, so it can be chained inside a layout
    /// expression.
    /// </summary>
    public static Label Wrapped(this Label label)
    {
        label.Wrap = true;
        return label;
    }
}
