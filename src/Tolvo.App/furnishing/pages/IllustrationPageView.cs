/*
 * Shows the catalogue of furniture and accessories and builds one entry per collectable. Opening
 * the page resets the tabs and loads the first furniture kind; after that a tab change runs
 * through a guarded click handler, then OnSwitchBaseType or OnSwitchItemSubdivitionType, then
 * LoadIllustrationItem, which empties the grid and refills it. currentBaseType and currentItemType
 * hold what is on show and let the click handlers skip a repeated choice. The state machine holds
 * the page from Install until OnDestroy unbinds it.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// iconId is a skin id for walls and floors, an item id for other furniture and an accessory id for
/// decorations; baseType tells RefreshDataUI which sprite lookup fits it.
/// </summary>
public sealed record IllustrationItemData(string iconId, string name, Rarity rarity, IllustrationPageView.BaseType baseType, IllustrationPageView.ItemType itemType);

/// <summary>
/// The collection catalogue: everything there is to collect, furniture by kind and the creature's accessories by
/// where they are worn, each marked owned or not.
/// </summary>
public sealed partial class IllustrationPageView : Component, IPageLayout, IScreenPage
{
    public enum BaseType { Furniture = 0, Decoration = 1 }

    /// <summary>
    /// The member names are data: they are compared as text with an item's kindId and with the
    /// accessory group keys, so renaming one leaves its tab empty.
    /// </summary>
    public enum ItemType { core = 0, door = 1, window = 2, wall = 3, floor = 4, device = 5, tableAndChair = 6, compartment = 7, other = 8, head = 9, holding = 10, hand = 11, back = 12, inner_skin = 13, outer_skin = 14, ball_trail = 15 }

    /// <summary>
    /// Indexed by tab position, so the order follows FurnitureNames.
    /// </summary>
    public static readonly ItemType[] FurnitureTypes = [ItemType.core, ItemType.door, ItemType.window, ItemType.wall, ItemType.floor, ItemType.device, ItemType.tableAndChair, ItemType.compartment, ItemType.other];
    public static readonly ItemType[] DecorationTypes = [ItemType.head, ItemType.holding, ItemType.hand, ItemType.back, ItemType.inner_skin, ItemType.outer_skin, ItemType.ball_trail];

    public BaseType currentBaseType;
    public ItemType currentItemType;
    public UIManager uiManager = null!;

    public static IllustrationPageView Install(UIManager stack)
    {
        // uiManager is set in the initializer, so it is already there when AddPage receives the
        // page.
        var page = stack.AddPage(new IllustrationPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.IllustrationView, page);
        return page;
    }

    protected override void Start()
    {
        // The button only raises the Back event; the page leaves the UI stack in OnClosePage,
        // which IScreenPage.Close calls.
        returnButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        baseTypeTabBar.Changed += i => OnClickSwitchBaseTypeButton((BaseType)i);
        furnitureItemTypeTabBar.Changed += i => OnClickSwitchItemSubdivitionTypeButton(BaseType.Furniture, FurnitureTypes[i]);
        decorationItemTypeTabBar.Changed += i => OnClickSwitchItemSubdivitionTypeButton(BaseType.Decoration, DecorationTypes[i]);
    }

    protected override void OnDestroy()
    {
        // HasInstance is asked first so that teardown does not reach for a manager that no longer
        // exists.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.IllustrationView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public void Initialize()
    {
        baseTypeTabBar.SelectedIndex = 0;
        furnitureItemTypeTabBar.SelectedIndex = 0;
        decorationItemTypeTabBar.SelectedIndex = 0;
        uiManager.Forward(this);
        // Calls the switch directly, because the click handler would skip it: currentBaseType
        // starts as Furniture, the enum's zero value, and the first opening would then load
        // nothing.
        OnSwitchBaseType(BaseType.Furniture);
    }

    public void OnClosePage() => uiManager.Back();

    public void OnClickSwitchBaseTypeButton(BaseType type)
    {
        // Choosing the base type already on show keeps the current kind and scroll position.
        if (type != currentBaseType) OnSwitchBaseType(type);
    }

    public void OnClickSwitchItemSubdivitionTypeButton(BaseType baseType, ItemType itemType)
    {
        if (itemType != currentItemType) OnSwitchItemSubdivitionType(baseType, itemType);
    }

    /// <summary>
    /// Each switch starts the new side at its first kind, core or head, and shows only the tab
    /// strip that belongs to it.
    /// </summary>
    public void OnSwitchBaseType(BaseType baseType)
    {
        currentBaseType = baseType;
        var furniture = baseType == BaseType.Furniture;
        (furniture ? furnitureItemTypeTabBar : decorationItemTypeTabBar).SelectedIndex = 0;
        furnitureTabs.SetActive(furniture);
        decorationTabs.SetActive(!furniture);
        OnSwitchItemSubdivitionType(baseType, furniture ? ItemType.core : ItemType.head);
    }

    public void OnSwitchItemSubdivitionType(BaseType baseType, ItemType itemType)
    {
        // Recorded before loading, so that later clicks are compared with the kind now on show.
        // The scroll goes back to the top because the list below is replaced.
        currentItemType = itemType;
        itemScrollRect.ScrollTo(0, 0);
        LoadIllustrationItem(baseType, itemType);
    }

    public void LoadIllustrationItem(BaseType baseType, ItemType itemType)
    {
        ClearIllustrationItem();
        if (baseType == BaseType.Decoration) LoadDecorationIllustrationItem(baseType, itemType);
        else LoadFurnitureIllustrationItem(baseType, itemType);
    }

    public void ClearIllustrationItem() => itemContent.DestroyChildren();

    /// <summary>
    /// Lists owned pieces first and missing ones after, keeping the source order within each group:
    /// A missing, B owned, C missing, D owned comes out as B, D, A, C.
    /// </summary>
    public void LoadFurnitureIllustrationItem(BaseType baseType, ItemType itemType)
    {
        var candidates = PlacementSystem.Instance.localItems.Values.Where(i => i.kindId == itemType.ToString()).ToList();
        var owned = candidates.Where(i => i.isUnlocked).ToList();
        var missing = candidates.Where(i => !i.isUnlocked).ToList();
        // The notice depends on whether the kind has any pieces at all, not on whether the user
        // owns one.
        noneItemText.SetActive(candidates.Count == 0);
        if (itemType is ItemType.wall or ItemType.floor)
        {
            // Listed by look, item by item: every look of an owned wall or floor counts as owned with it.
            foreach (var item in owned)
                foreach (var skin in item.skins.Values) Add(new IllustrationItemData(skin.id, skin.name, skin.rarity, baseType, itemType), true);
            foreach (var item in missing)
                foreach (var skin in item.skins.Values) Add(new IllustrationItemData(skin.id, skin.name, skin.rarity, baseType, itemType), false);
            return;
        }
        // A piece with several skins gets one entry here, coloured by the rarity of its default
        // skin.
        foreach (var item in owned) Add(new IllustrationItemData(item.id, item.name, item.defaultSkin.rarity, baseType, itemType), true);
        foreach (var item in missing) Add(new IllustrationItemData(item.id, item.name, item.defaultSkin.rarity, baseType, itemType), false);
    }

    public void LoadDecorationIllustrationItem(BaseType baseType, ItemType itemType)
    {
        // Groups are matched by the text of their key. With no match, FirstOrDefault gives a
        // default pair whose Value is null, and the empty list in its place makes the notice
        // appear. Accessories keep the order of their group; owned ones are not moved to the
        // front.
        var group = TolvoAccessorySystem.pivotItems.FirstOrDefault(p => p.Key.ToString() == itemType.ToString()).Value ?? [];
        noneItemText.SetActive(group.Count == 0);
        foreach (var accessory in group) Add(new IllustrationItemData(accessory.id, accessory.name, accessory.rarity, baseType, itemType), accessory.isUnlocked);
    }

    void Add(IllustrationItemData data, bool have)
    {
        var entry = new IllustrationItemController();
        itemContent.Add(entry);
        entry.Initialize(data, have);
    }
}

/// <summary>One collectable: its picture, name and rarity, and whether it is owned.</summary>
public sealed class IllustrationItemController : Box
{
    /// <summary>
    /// Null until Initialize stores it.
    /// </summary>
    public IllustrationItemData? data;
    public readonly Box rarityImage;
    public readonly Image iconImage;
    public readonly Label nameText;
    public readonly UIElement haveObj, notHaveObj;

    public IllustrationItemController()
    {
        Fill = Theme.Card;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        Corners = new Corners(Theme.CardRadius - 8);
        Padding = new Thickness(16);
        Layout = new StackLayout(Axis.Vertical) { Gap = 8, CrossAlign = Align.Center };
        iconImage = new Image { Name = "Icon", Size = new System.Numerics.Vector2(220) };
        rarityImage = new Box(iconImage) { Name = "Rarity", Corners = new Corners(Theme.CardRadius - 16), Size = new System.Numerics.Vector2(252, 236), Layout = new StackLayout(Axis.Vertical) { Justify = Justify.Center, CrossAlign = Align.Center } };
        nameText = Kit.Text("", Style.Caption);
        nameText.Literal = true;
        haveObj = new Row(Kit.Glyph(Icon.Check, Theme.IconSizeSmall * 0.8f, Theme.Done), Kit.Text("已拥有", Style.Caption.WithColor(Theme.Done))) { Name = "Have", Gap = 6, CrossAlign = Align.Center };
        notHaveObj = new Row(Kit.Glyph(Icon.Lock, Theme.IconSizeSmall * 0.8f, Theme.TextSecondary), Kit.Text("未拥有", Style.Caption.WithColor(Theme.TextSecondary))) { Name = "NotHave", Gap = 6, CrossAlign = Align.Center };
        Add(rarityImage, nameText, haveObj, notHaveObj);
    }

    public void Initialize(IllustrationItemData data, bool have)
    {
        this.data = data;
        Name = data.iconId;
        RefreshDataUI();
        RefreshHaveOrNotUI(have);
    }

    /// <summary>
    /// Reads data without a null check, so Initialize stores it before calling here.
    /// </summary>
    public void RefreshDataUI()
    {
        var d = data!;
        iconImage.Sprite = d.baseType == IllustrationPageView.BaseType.Decoration
            ? AddressableSpriteGetter.GetAccessorySprite(d.iconId)
            : AddressableSpriteGetter.GetFurnitureSprite(d.iconId);
        nameText.Text = d.name;
        // The tint is 20 alpha steps stronger than the one behind the picture on the furnishing
        // cards.
        rarityImage.Fill = RarityColour(d.rarity).WithAlpha(Theme.TintAlpha + 20);
    }

    /// <summary>
    /// N and R share a colour. An undefined value throws here, whereas the furnishing card's
    /// version falls back to the R colour.
    /// </summary>
    public static SKColor RarityColour(Rarity rarity) => rarity switch
    {
        Rarity.N or Rarity.R => Theme.RarityR,
        Rarity.SR => Theme.RaritySR,
        Rarity.SSR => Theme.RaritySSR,
        _ => throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "no such rarity"),
    };

    /// <summary>
    /// Shows exactly one of the two ownership rows and dims the picture of a missing piece to 0.55,
    /// leaving it recognisable.
    /// </summary>
    public void RefreshHaveOrNotUI(bool have)
    {
        haveObj.SetActive(have);
        notHaveObj.SetActive(!have);
        iconImage.Alpha = have ? 1 : 0.55f;
    }
}
