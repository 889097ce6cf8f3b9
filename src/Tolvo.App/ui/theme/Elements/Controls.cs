using System.Numerics;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>A pill button: words (and an icon) on the screen's colour, or on a veil for the secondary action.</summary>
public sealed class PillButton : Pressable
{
    readonly bool primary;

    public PillButton(string text, Icon? icon, bool primary, Action? onClick) : base()
    {
        this.primary = primary;
        Name = text;
        Height = Theme.ButtonHeight;
        MinWidth = Theme.ButtonMinWidth;
        Corners = Corners.Pill;
        Padding = new Thickness(Theme.ButtonPadding, 0);
        Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.GapSmall, Justify = Justify.Center };
        var ink = primary ? Theme.TextOnColour : Theme.Text;
        if (icon is { } i) Add(new Glyph(i, Theme.IconSizeSmall, ink).Named("Glyph"));
        Add(Kit.Text(text, Style.Label.WithColor(ink)).Named("Label"));
        Colour = primary ? null : Theme.Control;
        if (!primary) { OutlineColor = Theme.ControlOutline; OutlineWidth = Theme.Hairline; }
        OnClick = onClick;
    }

    public Label Label => Parts.Get<Label>(this, "Label");

    public Glyph? Glyph => Parts.Find<Glyph>(this, "Glyph");

    public bool IsPrimary => primary;
}

/// <summary>A round button holding one icon, the size of a finger.</summary>
public sealed class RoundButton : Pressable
{
    public RoundButton(Icon icon, float size, SKColor? fill, SKColor ink, Action? onClick) : base()
    {
        Name = "Button" + icon;
        Width = size;
        Height = size;
        Corners = Corners.Pill;
        Colour = fill;
        Add(new Glyph(icon, size * 0.46f, ink) { Name = "Glyph", Anchor = Anchors.Center });
        OnClick = onClick;
    }

    public Glyph Glyph => Parts.Get<Glyph>(this, "Glyph");

    /// <summary>Glows softly in its own colour, like a lamp: the floating main button.</summary>
    public bool Glows
    {
        get => glows;
        set { glows = value; OnColourChanged(Fill); }
    }

    bool glows;

    protected override void OnColourChanged(SKColor resting)
    {
        if (!glows) return;
        Shadows = [Shadow.Glow(resting.WithAlpha(120), Theme.GapLarge + Theme.GapSmall),
            new Shadow(Theme.Scrim, Theme.Gap, new Vector2(0, -Theme.GapSmall / 2))];
        Gradient = Gradient.Vertical(Mix(Fill, SKColors.White, 0.22f), Fill);
    }
}

/// <summary>
/// The bar at the top of a page, a round button high: its centre part sits in the middle of the page whatever
/// the widths of the two ends.
/// </summary>
public sealed class HeaderBar : Box
{
    public HeaderBar(Node centre, Node? left, Node? right)
    {
        Name = "Header";
        Height = Theme.HeaderHeight;
        Margin = new Thickness(0, 0, 0, Theme.GapSmall);
        if (centre is UIElement c) c.Anchor = Anchors.Center;
        // A long title ends in an ellipsis before it reaches the buttons at either end.
        if (centre is Label title) { title.MaxWidth = Theme.HeaderTitleWidth; title.MaxLines = 1; }
        if (left is UIElement l) l.Anchor = Anchors.Left;
        if (right is UIElement r) r.Anchor = Anchors.Right;
        Add(left, centre, right);
    }
}

/// <summary>
/// The strip of segmented tabs: a veiled pill with the selected tab raised in the screen's colour. Tapping a tab
/// selects it and raises <see cref="Changed"/>; setting <see cref="SelectedIndex"/> from code does not.
/// </summary>
public sealed class SegmentedTabs : Box
{
    readonly List<Pressable> tabs = [];
    readonly List<Label> labels = [];
    int selected;

    public SegmentedTabs(IReadOnlyList<string> titles, int selected)
    {
        Name = nameof(SegmentedTabs);
        Height = Theme.TabsHeight;
        Corners = Corners.Pill;
        Fill = Theme.Control;
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        Padding = new Thickness(Theme.TabsInset);
        Layout = new StackLayout(Axis.Horizontal) { CrossAlign = Align.Stretch };
        for (var i = 0; i < titles.Count; i++)
        {
            var index = i;
            var label = Kit.Text(titles[i], Style.Label);
            var tab = new Pressable(label)
            {
                Name = titles[i],
                Corners = Corners.Pill,
                MinWidth = Theme.TabMinWidth,
                Padding = new Thickness(Theme.Gap, 0),
                Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center },
                OnClick = () => Select(index, raise: true),
            };
            tabs.Add(tab);
            labels.Add(label);
            Add(tab);
        }
        this.selected = Math.Clamp(selected, 0, Math.Max(0, titles.Count - 1));
        Refresh();
    }

    public int SelectedIndex
    {
        get => selected;
        set => Select(value, raise: false);
    }

    public IReadOnlyList<Pressable> Tabs => tabs;

    public event Action<int>? Changed;

    void Select(int index, bool raise)
    {
        index = Math.Clamp(index, 0, tabs.Count - 1);
        if (index == selected) return;
        selected = index;
        Refresh();
        if (raise) Changed?.Invoke(index);
    }

    void Refresh()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var on = i == selected;
            tabs[i].Colour = on ? null : SKColors.Transparent;
            labels[i].Style = on ? Style.Label.WithColor(Theme.TextOnColour) : Style.Body.WithColor(Theme.TextSecondary);
        }
    }
}
