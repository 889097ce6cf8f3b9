using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Control;

/// <summary>
/// A tab strip in the theme's look that folds into its current tab, driven by a <see cref="DynamicTabBar"/>: folded,
/// one pill in the screen's colour at the strip's start; unfolded, every tab on a veiled track.
/// </summary>
public sealed class FoldingTabStripView : UIElement
{
    public FoldingTabStripView(IReadOnlyList<string> titles, SKColor? colour = null)
    {
        Name = "FoldingTabs";
        var on = colour ?? Theme.Accent;
        var pillWidth = Theme.TabMinWidth * 0.75f;
        var pillHeight = Theme.TabsHeight - 2 * Theme.TabsInset;
        Size = new Vector2(titles.Count * pillWidth + 2 * Theme.TabsInset, Theme.TabsHeight);
        var track = new Box
        {
            Name = "Track", IgnoreLayout = true, Anchor = Anchors.Fill, Corners = Corners.Pill, Fill = Theme.Control,
            OutlineColor = Theme.ControlOutline, OutlineWidth = Theme.Hairline, BlocksHits = false,
        };
        var row = new Row { Name = "Tabs", Gap = 0, Anchor = Anchors.Fill, Padding = new Thickness(Theme.TabsInset), CrossAlign = Align.Stretch };
        var buttons = new List<UIElement>();
        foreach (var title in titles)
        {
            var label = Kit.Text(title, Style.Label);
            var pill = new Pressable(label)
            {
                Name = title, Corners = Corners.Pill, Width = pillWidth, Height = pillHeight,
                Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center },
            };
            pill.AddComponent(new TabPillClip(pill, label, on));
            row.Add(pill);
            buttons.Add(pill);
        }
        // Where the folded strip shows its one tab: over the first tab's place.
        var spot = new UIElement
        {
            Name = "FoldedSpot", IgnoreLayout = true, BlocksHits = false,
            Anchor = new AnchorPreset(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f)),
            Size = new Vector2(pillWidth, pillHeight), AnchoredPosition = new Vector2(Theme.TabsInset + pillWidth / 2, 0),
        };
        Add(track, row, spot);
        Bar = AddComponent(new DynamicTabBar { tabButtons = buttons, background = track, shrinkedButtonPosition = spot });
    }

    public DynamicTabBar Bar { get; }
}

/// <summary>
/// A strip of round buttons folded behind a cover, driven by an <see cref="AudioTabBar"/>: a tap on the cover unfolds
/// the others; the first of them folds the strip back.
/// </summary>
public sealed class FoldingButtonStripView : UIElement
{
    public FoldingButtonStripView(UIElement cover, params UIElement[] buttons)
    {
        Name = "FoldingButtons";
        var all = new List<UIElement> { cover };
        all.AddRange(buttons);
        var size = Theme.RoundButton;
        Size = new Vector2(buttons.Length * (size + Theme.GapSmall) - Theme.GapSmall, size);
        var row = new Row { Name = "Buttons", Gap = Theme.GapSmall, Anchor = Anchors.Fill };
        // The cover takes no place of its own: it rests on the spot, and so does every button when folded.
        cover.IgnoreLayout = true;
        cover.Anchor = new AnchorPreset(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f));
        cover.AnchoredPosition = new Vector2(size / 2, 0);
        foreach (var b in buttons) row.Add(b);
        var spot = new UIElement
        {
            Name = "FoldedSpot", IgnoreLayout = true, BlocksHits = false,
            Anchor = new AnchorPreset(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f)),
            Size = new Vector2(size), AnchoredPosition = new Vector2(size / 2, 0),
        };
        Add(row, cover, spot);
        Bar = AddComponent(new AudioTabBar { tabButtons = all, shrinkedButtonPosition = spot });
    }

    public AudioTabBar Bar { get; }
}

/// <summary>A tab that is a pill of its own: filled in the screen's colour when current, bare otherwise.</summary>
public sealed class TabPillClip(Pressable pill, Label label, SKColor on) : TabStateClip
{
    public const float Seconds = 0.25f;

    public override void Play(string state, float normalizedTime)
    {
        var current = state == TabBar.EnterState;
        var fill = current ? on : SKColors.Transparent;
        var ink = current ? Theme.TextOnColour : Theme.TextSecondary;
        label.KillTweens();
        pill.Colour = fill;
        if (normalizedTime >= 0.99f) label.Color = ink;
        else label.ColorTo(ink, Seconds * (1 - normalizedTime)).SetEase(Ease.OutCubic);
    }
}
