using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class BottomBarController
{
    public Pressable openTolvoPageButton = null!, openMenuPageButton = null!, openChooseCarbinsPageButton = null!;
    /// <summary>The soft creature on the creature tab: it leans to the finger and swells when the tab is tapped.</summary>
    public TolvoButtonController tolvoButton = null!;
    readonly Label[] captions = new Label[3];
    readonly Glyph?[] glyphs = new Glyph?[3];
    Box creatureBody = null!, creatureEye = null!;

    UIElement Layout() => new Box(
        new Row(
            openTolvoPageButton = CreatureTab(),
            openMenuPageButton = Tab(1, Icon.List, "菜单", OnOpenMenuPage),
            openChooseCarbinsPageButton = Tab(2, Icon.Cabin, "舱室", OnOpenChooseCarbinsPage))
        { Gap = Theme.GapSmall, Justify = Justify.Center })
    {
        Name = "BottomBar",
        Anchor = Anchors.Bottom,
        AnchoredPosition = new System.Numerics.Vector2(0, Theme.Margin + Theme.GapLarge),
        Padding = new Thickness(Theme.GapSmall),
        Corners = (Theme.RoundButton + 2 * Theme.GapSmall) / 2,
        Fill = Theme.ChipOver3D,
        OutlineColor = Theme.CardOutline,
        OutlineWidth = 3,
    };

    Pressable Tab(int index, Icon icon, string caption, Action onClick) =>
        Tab(index, glyphs[index] = new Glyph(icon, Theme.IconSize, Theme.Text), caption, onClick);

    /// <summary>
    /// The creature tab: a small jelly creature, a body and one eye, that bobs while nobody touches it, leans to a
    /// pressing finger and springs back with a swell and a burst of sparks when the tab is tapped.
    /// </summary>
    Pressable CreatureTab()
    {
        creatureEye = new Box(new Box { Name = "Spark", Size = new Vector2(7), Anchor = Anchors.Center, AnchoredPosition = new Vector2(-3, 4), Corners = Corners.Pill, Fill = Theme.Text })
        { Name = "Eye", Size = new Vector2(18, 22), Anchor = Anchors.Center, AnchoredPosition = new Vector2(0, 4), Corners = Corners.Pill, Fill = Theme.TextOnColour, BlocksHits = false };
        creatureBody = new Box
        {
            Name = "Body", Size = new Vector2(CreatureSize), Anchor = Anchors.Center, Corners = Corners.Pill, BlocksHits = false,
            Gradient = Tolvo.Engine.UI.Gradient.Vertical(Pressable.Mix(Theme.Focus, SkiaSharp.SKColors.White, 0.45f), Theme.Focus, Theme.Sleep),
            Shadows = [Shadow.Glow(Theme.Focus.WithAlpha(90), 24)],
        };
        var area = new UIElement { Name = "DragArea", Anchor = Anchors.Fill, BlocksHits = false };
        var body = creatureBody;
        tolvoButton = new TolvoButtonController(area, creatureEye, creatureBody,
            new Clip(2.4f, t => body.Scale = new Vector2(1 + 0.04f * MathF.Sin(t * MathF.Tau), 1 - 0.04f * MathF.Sin(t * MathF.Tau))),
            new ParticleBurst { reach = 90, count = 8 })
        {
            Size = new Vector2(Theme.IconSize),
            // Leaning within the tab: the body's default reach would carry it out of its place.
            eyeFollowFingerLength = 6, ballFollowFingerLength = 12,
        };
        var tab = Tab(0, tolvoButton, "托沃", OnOpenTolvoPage);
        // The whole tab is where a press leans the creature and where a release swells it.
        tolvoButton.dragArea = tab;
        area.Destroy();
        return tab;
    }

    const float CreatureSize = 54;

    Pressable Tab(int index, UIElement icon, string caption, Action onClick)
    {
        var tab = new Pressable(new Column(
            icon,
            captions[index] = new Label(caption, Style.Caption))
        { Gap = 4, CrossAlign = Align.Center, Justify = Justify.Center })
        {
            Name = caption,
            Width = 190,
            Height = Theme.RoundButton + 20,
            Corners = (Theme.RoundButton + 20) / 2,
            Colour = SkiaSharp.SKColors.Transparent,
            OnClick = onClick,
        };
        return tab;
    }

    void SetChosen(int index, bool chosen)
    {
        var tab = index switch { 0 => openTolvoPageButton, 1 => openMenuPageButton, _ => openChooseCarbinsPageButton };
        var colour = chosen ? Theme.Accent : SkiaSharp.SKColors.Transparent;
        if (tab.Colour != colour) tab.Colour = colour;
        var text = chosen ? Theme.TextOnColour : Theme.Text;
        if (captions[index].Color != text) captions[index].Color = text;
        if (glyphs[index] is { } glyph) glyph.Colour = text;
    }
}
