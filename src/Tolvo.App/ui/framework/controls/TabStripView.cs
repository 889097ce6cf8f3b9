/*
 * Builds the themed strip and hands its parts to a TabBar, which does the work afterwards. The
 * constructor makes one pill per title in a row, plus a highlight outside the layout. The bar then
 * receives the pills as its tabs and the highlight as its mask, so a page listens and selects
 * through Bar, with indexes in the order of the titles.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>
/// Segmented tabs driven by a <see cref="TabBar"/>: a veiled pill, a highlight in the screen's colour that glides
/// under the current tab, and the tabs' words over it.
/// </summary>
public sealed class TabStripView : Box
{
    public TabStripView(IReadOnlyList<string> titles)
    {
        Name = "TabStrip";
        Height = Theme.TabsHeight;
        Corners = Corners.Pill;
        Fill = Theme.Control;
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        Padding = new Thickness(Theme.TabsInset);
        // TabBar only moves the highlight and never resizes it, so its width has to equal that of
        // the tabs. It takes no hits, which leaves taps to the tabs.
        var highlight = new Pressable
        {
            Name = "Highlight",
            IgnoreLayout = true,
            Anchor = new AnchorPreset(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f)),
            Width = Theme.TabMinWidth,
            Corners = Corners.Pill,
            Interactable = false,
            BlocksHits = false,
        };
        var row = new Row { Name = "Tabs", Gap = 0, CrossAlign = Align.Stretch };
        var buttons = new List<UIElement>();
        foreach (var title in titles)
        {
            var label = Kit.Text(title, Style.Label);
            var tab = new Pressable(label)
            {
                Name = title,
                Corners = Corners.Pill,
                Colour = SkiaSharp.SKColors.Transparent,
                Width = Theme.TabMinWidth,
                Padding = new Thickness(Theme.Gap, 0),
                Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center },
            };
            // TabBar looks this clip up on the tab itself to recolour the words on entering or
            // leaving.
            tab.AddComponent(new TabLabelClip(label, Theme.TextOnColour, Theme.TextSecondary));
            row.Add(tab);
            buttons.Add(tab);
        }
        Layout = new StackLayout(Axis.Horizontal) { CrossAlign = Align.Stretch };
        Add(highlight, row);
        Bar = AddComponent<TabBar>();
        // Filled before the mask is set, because InitTab indexes this list as soon as there is a
        // mask.
        Bar.tabButtons = buttons;
        Bar.selectedMask = highlight;
    }

    public TabBar Bar { get; }
}
