/*
 * Builds one tile of the accessory grid and keeps its look in step with what the page decides.
 * Create makes the elements and hangs the controller on the tile; Initialize must follow, since it
 * supplies the accessory and the page's callbacks. A tap runs OnItemClick, which first reports the
 * click and then asks the page through onItemChoose whether the accessory goes on. The tile never
 * decides that itself: its look changes only when a callback returns true, or when the page calls
 * ShowChosen directly.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Accessory;

/// <summary>One accessory of the dressing page: its picture on its rarity's colour, its name, and a tick when worn.</summary>
#pragma warning disable CA1051, IDE1006
public sealed class AccessoryItemController : Component
{
    public TolvoAccessoryItem? item;
    public Action<AccessoryItemController>? onItemClick;
    /// <summary>
    /// The returned bool decides the look: true plays the change, false leaves the tile as it is.
    /// </summary>
    public Func<AccessoryItemController, bool>? onItemChoose, onItemDeChoose;
    public SKColor nAndrColor = Theme.RarityR, srColor = Theme.RaritySR, ssrColor = Theme.RaritySSR;
    public Box backgroundImage = null!;
    public Image iconImage = null!;
    public Pressable chooseButton = null!;
    public Label nameText = null!, rarityText = null!;
    public UIElement chosenMark = null!;
    public Box rarityBadge = null!;
    public bool chosen;

    public static AccessoryItemController Create(UIElement parent)
    {
        // The picture, badge and tick do not block hits, so a tap on them still reaches the tile,
        // which is the button.
        var icon = new Image { Name = "Icon", Width = 190, Height = 190, BlocksHits = false, Anchor = Anchors.Center };
        var rarity = Text("", Style.Caption.WithColor(Theme.TextOnColour));
        rarity.Name = "Rarity";
        var badge = new Box(rarity)
        {
            Name = "RarityBadge", Anchor = Anchors.TopLeft, AnchoredPosition = new System.Numerics.Vector2(16, -16), Corners = new Corners(14),
            Padding = new Thickness(12, 0), Height = 48, BlocksHits = false,
        };
        var tick = Glyph(Icon.Check, Theme.IconSizeSmall, Theme.TextOnColour);
        tick.Anchor = Anchors.Center;
        var mark = new Box(tick)
        {
            Name = "Worn", Width = 56, Height = 56, Corners = Corners.Pill, Fill = Theme.Accent, Anchor = Anchors.TopRight,
            AnchoredPosition = new System.Numerics.Vector2(-14, -14), BlocksHits = false,
        };
        var art = new Box(icon, badge, mark) { Name = "Art", Height = 250, Corners = new Corners(Theme.CardPadding - 8), BlocksHits = false };
        var name = Text("", Style.Label);
        name.Name = "AccessoryName";
        name.MaxLines = 1;
        var tile = new Pressable(art, name)
        {
            Name = "AccessoryTile", Corners = new Corners(Theme.CardPadding), Colour = Theme.Card, OutlineColor = Theme.CardOutline,
            OutlineWidth = Theme.Hairline, Padding = new Thickness(12, 12, 12, 20),
            Layout = new StackLayout(Axis.Vertical) { Gap = 14, CrossAlign = Align.Center },
        };
        art.Margin = new Thickness(0);
        parent.Add(tile);
        var c = tile.AddComponent<AccessoryItemController>();
        (c.backgroundImage, c.iconImage, c.chooseButton, c.nameText, c.rarityText, c.chosenMark, c.rarityBadge) = (art, icon, tile, name, rarity, mark, badge);
        art.AlignSelf = Align.Stretch;
        mark.SetActive(false);
        // Bound to the controller's method rather than to a callback, so Initialize can set the
        // callbacks later; until then they are null and a tap does nothing.
        tile.OnClick = c.OnItemClick;
        return c;
    }

    public void Initialize(TolvoAccessoryItem accessory, Func<AccessoryItemController, bool> choose, Func<AccessoryItemController, bool> deChoose,
        Action<AccessoryItemController> click)
    {
        // Checked before any field is assigned, so a refused accessory leaves the tile unbound.
        if ((int)accessory.rarity > 3) throw new ArgumentException("No colour for rarity " + accessory.rarity, nameof(accessory));
        (item, onItemChoose, onItemDeChoose, onItemClick) = (accessory, choose, deChoose, click);
        // Only SR and SSR have a colour of their own; the other rarities share nAndrColor.
        var colour = accessory.rarity switch { Rarity.SR => srColor, Rarity.SSR => ssrColor, _ => nAndrColor };
        // Alpha is out of 255, so the colour fades from about 43% at one end to about 14% at the
        // other.
        backgroundImage.Gradient = Tolvo.Engine.UI.Gradient.Vertical(colour.WithAlpha(110), colour.WithAlpha(36));
        rarityBadge.Fill = colour;
        rarityText.Text = accessory.rarity == Rarity.N ? "N" : accessory.rarity.ToString();
        iconImage.Sprite = AddressableSpriteGetter.GetAccessorySprite(accessory.id);
        nameText.Text = accessory.name;
        // Each tile starts unworn, so the page has to mark the worn one after this call, not
        // before.
        ShowChosen(false);
    }

    /// <summary>
    /// The click is reported first, so the page has already noted a possible change when it is
    /// asked to choose.
    /// </summary>
    public void OnItemClick()
    {
        onItemClick?.Invoke(this);
        OnItemChoose();
    }

    public void OnItemChoose()
    {
        if (onItemChoose?.Invoke(this) == true) Play(true);
    }

    /// <summary>
    /// The page calls this on the tile being replaced. When the worn tile itself is tapped, this
    /// runs inside that tile's OnItemChoose, which then gets false, so the tile stays unworn.
    /// </summary>
    public void OnItemDechoose()
    {
        if (onItemDeChoose?.Invoke(this) == true) Play(false);
    }

    /// <summary>The "Choose" and "Dechoose" states: the tile lifts with a tick, or settles back.</summary>
    void Play(bool on)
    {
        ShowChosen(on);
        // A quick second tap may find the last tween still running; it is stopped so that it
        // cannot fight the new start scale.
        chooseButton.KillTweens();
        // Putting on grows from 0.94 to 1, taking off shrinks from 1.04 to 1; OutBack runs
        // slightly past 1 before settling.
        chooseButton.Scale = new System.Numerics.Vector2(on ? 0.94f : 1.04f);
        _ = chooseButton.ScaleTo(1, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Sets the state at once with no animation or callback, which suits a freshly built list.
    /// </summary>
    public void ShowChosen(bool on)
    {
        chosen = on;
        chosenMark.SetActive(on);
        chooseButton.OutlineColor = on ? Theme.Accent : Theme.CardOutline;
        chooseButton.OutlineWidth = on ? 6 : Theme.Hairline;
    }
}
#pragma warning restore CA1051, IDE1006
