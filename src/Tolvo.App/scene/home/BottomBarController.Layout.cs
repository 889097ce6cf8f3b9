using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class BottomBarController
{
    public Pressable openTolvoPageButton = null!, openMenuPageButton = null!, openChooseCarbinsPageButton = null!;
    readonly Label[] captions = new Label[3];
    readonly Glyph[] glyphs = new Glyph[3];

    UIElement Layout() => new Box(
        new Row(
            openTolvoPageButton = Tab(0, Icon.Creature, "托沃", OnOpenTolvoPage),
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

    Pressable Tab(int index, Icon icon, string caption, Action onClick)
    {
        var tab = new Pressable(new Column(
            glyphs[index] = new Glyph(icon, Theme.IconSize, Theme.Text),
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
        glyphs[index].Colour = text;
    }
}
