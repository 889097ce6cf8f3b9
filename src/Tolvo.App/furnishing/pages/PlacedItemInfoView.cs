using Tolvo.Engine.UI.Text;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>A placed piece's card: its picture, name, rarity, whether it is a special piece, its kind and figures.</summary>
public sealed class PlacedItemInfoView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public Label nameText = null!, typeText = null!, kindText = null!, prosperityText = null!, loadText = null!, rarityText = null!;
    public Image avatorImage = null!;
    public PillButton closeButton = null!;

    public UIElement Layout()
    {
        avatorImage = new Image { Name = "Picture", Size = new System.Numerics.Vector2(360) };
        nameText = Literal("", Style.Heading);
        rarityText = Literal("", Style.Caption.WithColor(Theme.TextSecondary));
        typeText = Literal("普通家具", Style.Caption.WithColor(Theme.TextSecondary));
        kindText = Literal("", Style.Caption.WithColor(Theme.TextSecondary));
        prosperityText = Literal("0", Style.Figure);
        loadText = Literal("0", Style.Figure);
        var figures = new Row(Figure("繁荣度", prosperityText), Figure("负荷", loadText)) { Gap = Theme.GapLarge, Justify = Justify.Center };
        var frame = new Column(avatorImage, nameText, new Row(rarityText, typeText, kindText) { Gap = Theme.Gap }, figures,
            closeButton = PrimaryButton("知道了", () => uiManager.Back()))
        {
            Name = "ItemInfo", Gap = Theme.Gap, CrossAlign = Align.Center, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth,
        };
        var card = new Box(frame) { Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center };
        return new Box(card) { Name = "PlacedItemInfo", Anchor = Anchors.Fill, Fill = Theme.Scrim, Hittable = true };
    }

    static Label Literal(string text, TextStyle style)
    {
        var l = Text(text, style);
        l.Literal = true;
        return l;
    }

    static Column Figure(string title, Label value) => new(value, Text(title, Style.Caption.WithColor(Theme.TextSecondary))) { Gap = 0, CrossAlign = Align.Center };

    public void Open(PlacedGameObject obj)
    {
        uiManager.Popup(this);
        var skin = obj.placedItem.skin;
        nameText.Text = skin.item.name;
        rarityText.Text = skin.rarity.ToString();
        typeText.Text = skin.item.isSpecial ? "特殊家具" : "普通家具";
        kindText.Text = skin.item.kind?.name ?? "";
        prosperityText.Text = skin.prosperity.ToString(CultureInfo.InvariantCulture);
        loadText.Text = skin.load.ToString(CultureInfo.InvariantCulture);
        if (AddressableSpriteGetter.GetFurnitureSprite(skin.item.id) is { } sprite) avatorImage.Sprite = sprite;
    }
}
