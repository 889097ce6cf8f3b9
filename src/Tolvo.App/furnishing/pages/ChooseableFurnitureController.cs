/*
 * Builds one clickable furniture card and fills it from a skin. The constructor creates the whole
 * element tree with empty texts; Initialize then stores the skin, the type and the callback, and
 * writes the picture, name, prosperity, rarity colours and the two marks. A click hands the stored
 * skin and type to the callback, so the card decides nothing about placing. Until Initialize has
 * run, skin is null and a click does nothing, because the callback is still null.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>One furniture card: the piece's picture, name and prosperity, a rarity badge, and marks for placed and locked.</summary>
public sealed class ChooseableFurnitureController : Pressable
{
    /// <summary>
    /// The furnishing sheet sizes its pages from CardHeight, so a change here also changes the
    /// height of that panel.
    /// </summary>
    public const float CardWidth = 236, CardHeight = 300;

    public Skin skin = null!;
    public PlacedGameobjectController.FurnitureType furnitureType;
    public Action<Skin, PlacedGameobjectController.FurnitureType>? onChoose;
    public readonly Image avatorImage;
    public readonly Label nameText, frdValueText;
    public readonly UIElement placedIcon, unlockIcon;
    readonly Box badge, picture;
    readonly Label badgeText;

    public ChooseableFurnitureController()
    {
        Size = new Vector2(CardWidth, CardHeight);
        Corners = new Corners(Theme.CardRadius - 8);
        Colour = Theme.Dialog;
        OutlineWidth = 3;
        avatorImage = new Image { Name = "Icon", Size = new Vector2(196), Anchor = Anchors.Center };
        // The picture is 236 - 24 = 212 wide, which leaves 12 on each side to match the 12 it
        // keeps from the top edge. IgnoreLayout lets it be placed by anchor instead of being
        // stacked.
        picture = new Box(avatorImage) { Hittable = false, Name = "PictureArea", Size = new Vector2(CardWidth - 24, 196), Corners = new Corners(Theme.CardRadius - 16), Anchor = Anchors.Top, AnchoredPosition = new Vector2(0, -12), IgnoreLayout = true };
        nameText = Text("", Style.Caption);
        nameText.Name = "Name";
        nameText.Literal = true;
        frdValueText = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        frdValueText.Name = "Prosperity";
        frdValueText.Literal = true;
        var footer = new Column(nameText, new Row(Glyph(Icon.Sparkles, Theme.IconSizeSmall * 0.7f, Theme.Coin), frdValueText) { Gap = 6, CrossAlign = Align.Center })
        { Gap = 0, Anchor = Anchors.BottomStretch, Pivot = new Vector2(0.5f, 0), Margin = new Thickness(18, 0), AnchoredPosition = new Vector2(0, 14), IgnoreLayout = true, CrossAlign = Align.Start };
        badgeText = Text("", Style.Caption.WithColor(Theme.TextOnColour));
        badgeText.Literal = true;
        badge = new Box(badgeText) { Hittable = false, Corners = new Corners(14), Padding = new Thickness(12, 2), Anchor = Anchors.TopLeft, AnchoredPosition = new Vector2(12, -12), IgnoreLayout = true };
        placedIcon = new Box(Glyph(Icon.Check, Theme.IconSizeSmall * 0.8f, Theme.TextOnColour)) { Name = "Placed", Size = new Vector2(52), Corners = Corners.Pill, Fill = Theme.Done, Anchor = Anchors.TopRight, AnchoredPosition = new Vector2(-12, -12), IgnoreLayout = true, Hittable = false };
        // The lock veil is as large as the card but not hittable, so a press still reaches the
        // card and the callback can answer that the piece is locked.
        unlockIcon = new Box(Glyph(Icon.Lock, Theme.IconSize, Theme.Text)) { Name = "Locked", Size = new Vector2(CardWidth, CardHeight), Corners = new Corners(Theme.CardRadius - 8), Fill = Theme.Scrim.WithAlpha(150), IgnoreLayout = true, Anchor = Anchors.Center, Hittable = false };
        Add(picture, footer, badge, placedIcon, unlockIcon);
        // The lambda reads the fields at the moment of the click, so Initialize can set them later
        // without wiring the click again.
        OnClick = () => onChoose?.Invoke(skin, furnitureType);
    }

    public void Initialize(Skin skin, PlacedGameobjectController.FurnitureType type, Action<Skin, PlacedGameobjectController.FurnitureType> onChoose)
    {
        this.skin = skin;
        furnitureType = type;
        this.onChoose = onChoose;
        Name = skin.item.id + "." + skin.id;
        // A piece standing in another cabin hides its card, but the rest is still filled in.
        // LoadFurniture reads ActiveSelf after this call to leave hidden cards out of its count.
        if (PlacementSystem.Instance.IsExistItemInOtherCabin(skin.item.id)) SetActive(false);
        // Walls and floors are collected by look, so name, picture and lock come from the skin;
        // for other kinds they come from the item. A wall card shows skin.name, a door card
        // skin.item.name.
        var slot = type is PlacedGameobjectController.FurnitureType.wall or PlacedGameobjectController.FurnitureType.floor;
        nameText.Text = slot ? skin.name : skin.item.name;
        // A missing sprite leaves the image untouched instead of assigning null.
        if (AddressableSpriteGetter.GetFurnitureSprite(slot ? skin.id : skin.item.id) is { } sprite) avatorImage.Sprite = sprite;
        unlockIcon.SetActive(slot ? !skin.isUnlocked : !skin.item.isUnlocked);
        placedIcon.SetActive(skin.isPlaced);
        frdValueText.Text = skin.prosperity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var colour = RarityColour(skin.rarity);
        OutlineColor = colour.WithAlpha(170);
        badge.Fill = colour;
        picture.Fill = colour.WithAlpha(Theme.TintAlpha);
        // N gets a word of its own, although RarityColour sends it through the default arm to the
        // R colour; the other rarities show their enum name.
        badgeText.Text = skin.rarity == Rarity.N ? "基础" : skin.rarity.ToString();
    }

    /// <summary>The card look of a rarity; the plain N skins (the default wall and floor) share the R look.</summary>
    public static SKColor RarityColour(Rarity rarity) => rarity switch
    {
        Rarity.SSR => Theme.RaritySSR,
        Rarity.SR => Theme.RaritySR,
        _ => Theme.RarityR,
    };
}
