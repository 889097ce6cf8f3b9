/*
 * Builds the card of one placed piece and fills it from that piece's skin. Layout creates the
 * controls, Start connects the buttons, and Initialize stores the piece and calls RefreshData to
 * write the texts and the picture. The control fields are null until Layout has run, so both Start
 * and Initialize depend on it. Closing and the energy notice go through uiManager, which has to be
 * set from outside before a button is tapped.
 */
using Tolvo.Engine.UI.Text;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// A placed piece's card: its picture, name, rarity, whether it is a special piece, its kind and figures, its level
/// and energy, and its effects. Levels and energy are not earned yet, so they stand empty, and the level-up button
/// only tells that the energy is short. A tap beside the card closes it.
/// </summary>
public sealed class PlacedItemInfoView : Component, IPageLayout
{
    public const float EnergyLength = 560;

    public UIManager uiManager = null!;
    /// <summary>
    /// Optional: while it is null, a tap on the level-up button does nothing.
    /// </summary>
    public EnergyLowNoticeView? evergyLowNoticePage;
    /// <summary>
    /// The piece on show, null until Initialize. RefreshData reads it again on each call, so a
    /// changed piece needs a new Initialize or RefreshData to appear.
    /// </summary>
    public PlacedGameObject? obj;
    public Label nameText = null!, furnitureTypeText = null!, furnitureKindText = null!, prosperityText = null!, loadText = null!, rarityText = null!;
    public Label levelText = null!, buff1Text = null!, buff2Text = null!, buff3Text = null!;
    public ProgressScrollBar energyProgress = null!;
    public Image avatorImage = null!;
    public Pressable outsideButton = null!;
    public PillButton cancelButton = null!, levelUpButton = null!;

    public UIElement Layout()
    {
        avatorImage = new Image { Name = "Picture", Size = new System.Numerics.Vector2(320) };
        nameText = Literal("", Style.Heading);
        rarityText = Literal("", Style.Caption.WithColor(Theme.TextSecondary));
        furnitureTypeText = Literal("普通家具", Style.Caption.WithColor(Theme.TextSecondary));
        furnitureKindText = Literal("", Style.Caption.WithColor(Theme.TextSecondary));
        prosperityText = Literal("0", Style.Figure);
        loadText = Literal("0", Style.Figure);
        levelText = Literal("", Style.Label);
        levelText.Name = "ItemLevel";
        energyProgress = new ProgressScrollBar(Theme.Coin, EnergyLength) { Name = "ItemEnergy" };
        buff1Text = Buff();
        buff2Text = Buff();
        buff3Text = Buff();
        var figures = new Row(Figure("繁荣度", prosperityText), Figure("负荷", loadText)) { Gap = Theme.GapLarge, Justify = Justify.Center };
        var growth = new Column(
            new Row(Text("等级", Style.Body.WithColor(Theme.TextSecondary)), Spacer(), levelText) { CrossAlign = Align.Center },
            new Row(Glyph(Icon.Bolt, Theme.IconSize, Theme.Coin), Text("能量", Style.Body.WithColor(Theme.TextSecondary)), Spacer(), energyProgress)
            { Gap = Theme.GapSmall, CrossAlign = Align.Center })
        { Name = "ItemGrowth", Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        var buffs = new Column(Text("家具效果", Style.Label), BuffLine(buff1Text), BuffLine(buff2Text), BuffLine(buff3Text))
        { Name = "ItemBuffs", Gap = Theme.GapSmall / 2, CrossAlign = Align.Stretch };
        // The two buttons are assigned inside this expression, so cancelButton and levelUpButton
        // exist only once the frame is built.
        var frame = new Column(avatorImage, nameText, new Row(rarityText, furnitureTypeText, furnitureKindText) { Gap = Theme.Gap }, figures,
            growth, buffs,
            ButtonRow(cancelButton = SecondaryButton("关闭"), levelUpButton = PrimaryButton("升级", icon: Icon.Sparkles, colour: Theme.Accent)))
        {
            Name = "ItemInfo", Gap = Theme.Gap, CrossAlign = Align.Center, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth,
        };
        // The frame centres its children instead of stretching them, so these two columns get the
        // full inner width by hand: the dialog width less the padding on both sides. A dialog of
        // 800 with a padding of 40 would give 720. The spacers in the growth rows then have room
        // to push the level and the energy bar to the right edge.
        growth.Width = buffs.Width = Theme.DialogWidth - 2 * Theme.CardPadding;
        // The card comes after the full-size outsideButton and is hittable, so a tap on the card
        // itself does not count as a tap beside it.
        var card = new Box(frame) { Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center, Hittable = true };
        outsideButton = new Pressable { Name = "ItemInfoOutside", Anchor = Anchors.Fill, Colour = Theme.Scrim };
        return new UIElement(outsideButton, card) { Name = "PlacedItemInfo", Anchor = Anchors.Fill };
    }

    /// <summary>
    /// The labels that RefreshData fills are made here with Literal set; the fixed captions call
    /// Text directly.
    /// </summary>
    static Label Literal(string text, TextStyle style)
    {
        var l = Text(text, style);
        l.Literal = true;
        return l;
    }

    static Label Buff() => Literal("", Style.Body.WithColor(Theme.TextSecondary));

    static Row BuffLine(Label text) => new(Glyph(Icon.Sparkles, Theme.IconSize * 0.8f, Theme.Accent), text) { Gap = Theme.GapSmall, CrossAlign = Align.Center };

    static Column Figure(string title, Label value) => new(value, Text(title, Style.Caption.WithColor(Theme.TextSecondary))) { Gap = 0, CrossAlign = Align.Center };

    /// <summary>
    /// Both the area beside the card and the close button lead to OnCancel, so the two ways out
    /// behave alike.
    /// </summary>
    protected override void Start()
    {
        outsideButton.OnClick = OnCancel;
        cancelButton.OnClick = OnCancel;
        levelUpButton.OnClick = OnLevelUp;
    }

    public void OnCancel() => uiManager.Back();

    /// <summary>There is no energy to level up with yet: the notice says so, over this card.</summary>
    public void OnLevelUp()
    {
        if (evergyLowNoticePage != null) uiManager.Popup(evergyLowNoticePage);
    }

    /// <summary>
    /// Can be called again with another piece: the texts are all written anew from its skin.
    /// </summary>
    public void Initialize(PlacedGameObject obj)
    {
        this.obj = obj;
        RefreshData();
    }

    public void RefreshData()
    {
        // Before a piece is set there is nothing to read, and the card keeps the starting texts
        // from Layout.
        if (obj == null) return;
        var skin = obj.placedItem.skin;
        levelText.Text = "";
        energyProgress.Progress = 0;
        nameText.Text = skin.item.name;
        rarityText.Text = skin.rarity.ToString();
        furnitureTypeText.Text = skin.item.isSpecial ? "特殊家具" : "普通家具";
        // An item without a kind shows an empty label.
        furnitureKindText.Text = skin.item.kind?.name ?? "";
        buff1Text.Text = "buff1";
        buff2Text.Text = "buff2";
        buff3Text.Text = "buff3";
        // The invariant culture keeps the figures written the same way whatever the region of the
        // device.
        prosperityText.Text = skin.prosperity.ToString(CultureInfo.InvariantCulture);
        loadText.Text = skin.load.ToString(CultureInfo.InvariantCulture);
        // The picture changes only when a sprite is found for the item id; otherwise the image
        // keeps the one it has.
        if (AddressableSpriteGetter.GetFurnitureSprite(skin.item.id) is { } sprite) avatorImage.Sprite = sprite;
    }

    public void PlayLevelUpEffect() { }
}
