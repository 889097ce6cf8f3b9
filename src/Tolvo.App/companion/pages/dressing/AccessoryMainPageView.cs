/*
 * Runs one editing session over the companion's accessories. Opening calls Initialize, which
 * begins the edit, and LoadBaseType then fills the grid for the current tab. A tap on a tile
 * changes TolvoAccessorySystem.editingConf and pushes it to the creature at once, so the preview
 * and the unsaved state are the same data. Closing goes through OnClose, which discards straight
 * away or asks first, depending on shouldShowConfirmDialog; both ways end in Leave.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Accessory;

/// <summary>
/// Dressing the companion: the unlocked head and held accessories, rarest first, each tap a live preview on the
/// creature. At most two are worn. Saving sends the configuration; leaving with unsaved changes asks first.
/// </summary>
public sealed partial class AccessoryMainPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>
    /// The values are the tab indices, which Start casts to this type.
    /// </summary>
    public enum AccessoryBaseType { mainBody = 0, handPanel = 1 }

    public const string MainMusic = "Audio/BGM/mainscene.mp3";
    public const string PageMusic = "Audio/BGM/accessorypage.mp3";

    public AccessoryBaseType currentBaseType;
    /// <summary>
    /// The tile of the accessory that was in the slot at the last replacement; null when that
    /// accessory had no tile in the list.
    /// </summary>
    public AccessoryItemController? prevChosenItem;
    public List<AccessoryItemController> accessoryItems = [];
    /// <summary>
    /// The unsaved mark: set by a tap on a tile, cleared on opening and after a successful save.
    /// </summary>
    public bool shouldShowConfirmDialog;
    public UIManager uiManager = null!;

    /// <summary>Counts list loads: only the last one started fills the list.</summary>
    int loadGeneration;

    /// <summary>
    /// Null while there is no main controller, hence the ?. at the calls.
    /// </summary>
    public static TolvoMainSceneBackgroundController? tolvoMainSceneBackgroundController =>
        TolvoMainController.HasInstance ? TolvoMainController.Instance.backgroundController : null;

    public static AccessoryMainPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new AccessoryMainPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.DecorationView, page);
        return page;
    }

    protected override void Start()
    {
        saveButton.Pro().AddAsyncListener(() => OnSave());
        // Only raises Back; the cleaning up is done in OnClose, reached through IScreenPage.Close.
        closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        baseTypeTabbar.onTabChange += i => OnSwitchBaseType((AccessoryBaseType)i).Forget("[Accessory] switching tabs failed");
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.DecorationView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClose();

    public void Initialize()
    {
        // Index and type are set before InitTab, so if it reports tab 0, OnSwitchBaseType sees no
        // change and the list is not loaded twice.
        baseTypeTabbar.currentIndex = 0;
        currentBaseType = AccessoryBaseType.mainBody;
        accessoryItems = [];
        // Hides the tiles left from the last visit until the new list fades in.
        accessoryItemContent.Alpha = 0;
        shouldShowConfirmDialog = false;
        tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.WhitePortrait);
        // Must come before the list is loaded, because the worn tile is found in editingConf. A
        // failure is logged and the page still opens.
        try { TolvoAccessorySystem.BeginEdit(); }
        catch (Exception e) { Log.Exception(e, "Begin edit accessory error"); }
        baseTypeTabbar.InitTab();
        LoadBaseType(AccessoryBaseType.mainBody).Forget("[Accessory] loading the list failed");
        TolvoPageController.closeButtonStatic?.SetActive(false);
        uiManager.Forward(this, isMenu: true);
        LulloSoundManager.PlayBgm(PageMusic, 0.75f);
    }

    public async Task OnSwitchBaseType(AccessoryBaseType type)
    {
        if (type == currentBaseType) return;
        await LoadBaseType(type);
    }

    /// <summary>
    /// Fades the old tiles out, swaps them and fades the new ones in. Each call takes a number, and
    /// after each wait it stops if a newer call has begun. With tabs tapped twice within 0.15 s,
    /// the first call holds 5, finds loadGeneration at 6 and returns without touching the tiles;
    /// only the second fills the grid.
    /// </summary>
    public async Task LoadBaseType(AccessoryBaseType type)
    {
        var mine = ++loadGeneration;
        currentBaseType = type;
        accessoryItemContent.KillTweens();
        _ = accessoryItemContent.FadeTo(0, 0.15f);
        await Frame.Delay(0.15);
        if (mine != loadGeneration) return;
        // Iterates over a copy, since destroying a child changes the collection.
        foreach (var child in accessoryItemContent.Children.ToArray()) child.Destroy();
        accessoryItems.Clear();
        LoadAccessoryItem(type);
        // Gives the new tiles a frame before the layout is forced, while the grid is still
        // transparent.
        await Frame.NextFrame();
        if (mine != loadGeneration) return;
        accessoryItemContent.LayoutNow();
        _ = accessoryItemContent.FadeTo(1, 0.15f);
    }

    public static AccessoryPivotType PivotOf(AccessoryBaseType type) => type == AccessoryBaseType.mainBody ? AccessoryPivotType.head : AccessoryPivotType.holding;

    /// <summary>
    /// Only adds tiles, so the caller must have emptied the grid and accessoryItems first.
    /// </summary>
    public void LoadAccessoryItem(AccessoryBaseType type)
    {
        var pivot = PivotOf(type);
        // A pivot the catalogue has no item of simply shows the empty state.
        var items = TolvoAccessorySystem.pivotItems.TryGetValue(pivot, out var list) ? list : [];
        // The sort is stable, so items of equal rarity keep their catalogue order: R1, SSR, R2
        // becomes SSR, R1, R2.
        var shown = items.Where(i => i.isUnlocked).OrderByDescending(i => i.rarity).ToList();
        noAccessoryItemObj.SetActive(shown.Count == 0);
        accessoryItemContent.SetActive(shown.Count > 0);
        if (shown.Count == 0) return;
        // Read from the configuration being edited, not the saved one, so an unsaved choice is
        // still ticked after switching tabs and back.
        var worn = FirstWorn(pivot);
        foreach (var item in shown)
        {
            var tile = AccessoryItemController.Create(accessoryItemContent);
            tile.Initialize(item, OnItemChoose, OnItemDeChoose, OnItemClick);
            accessoryItems.Add(tile);
            if (worn?.id == item.id) tile.ShowChosen(true);
        }
    }

    /// <summary>
    /// Runs before OnItemChoose, so even a tap that the limit turns down sets the mark.
    /// </summary>
    public void OnItemClick(AccessoryItemController tile) => shouldShowConfirmDialog = true;

    /// <summary>Puts the tapped accessory on, in place of the one worn in its slot, or takes it off when it is the one worn.</summary>
    public bool OnItemChoose(AccessoryItemController tile)
    {
        var item = tile.item!;
        // Asked before anything is taken off, so a refusal leaves both the configuration and the
        // tiles unchanged.
        if (!TolvoAccessorySystem.CheckAccessoryLimit(item.pivot))
        {
            Overlays.Current?.Toast("最多同时装备两个饰品", 1.5f);
            return false;
        }
        if (FirstWorn(item.pivot) is { } worn)
        {
            // Matched by id among the tiles of the current tab; null when the worn accessory is
            // not listed there.
            prevChosenItem = accessoryItems.FirstOrDefault(t => t.item?.id == worn.id);
            // Goes through the tile, so one call both empties the slot, by way of OnItemDeChoose,
            // and plays the tile's change. With A worn, tapping B takes A off here and puts B on
            // below; tapping A takes it off and stops at the next check.
            prevChosenItem?.OnItemDechoose();
            // The worn one was tapped: it is off now, and its tile shows it.
            if (prevChosenItem == tile || (prevChosenItem == null && worn.id == item.id)) return false;
        }
        SetAccessory(tile, true);
        return true;
    }

    public bool OnItemDeChoose(AccessoryItemController tile)
    {
        SetAccessory(tile, false);
        return true;
    }

    /// <summary>
    /// Writes the slot first, then sends the whole configuration to the creature for the preview.
    /// </summary>
    public void SetAccessory(AccessoryItemController tile, bool equip)
    {
        SetEditingConf(tile.item!, equip);
        TolvoMainController.Instance.UpdateAccessoryConf(TolvoAccessorySystem.editingConf);
    }

    /// <summary>
    /// Equipping overwrites whatever the slot held, and taking off writes null. A hand item goes
    /// into l_hand, the entry that FirstWorn reads back.
    /// </summary>
    public static void SetEditingConf(TolvoAccessoryItem item, bool equip)
    {
        var conf = TolvoAccessorySystem.editingConf ?? throw new InvalidOperationException("Edit not started");
        var value = equip ? item : null;
        switch (item.pivot)
        {
            case AccessoryPivotType.hand: conf.l_hand = value; break;
            case AccessoryPivotType.holding: conf.l_holding = value; break;
            case AccessoryPivotType.back: conf.back = value; break;
            case AccessoryPivotType.head: conf.head = value; break;
            case AccessoryPivotType.inner_skin: conf.inner_skin = value; break;
            case AccessoryPivotType.outer_skin: conf.outer_skin = value; break;
            case AccessoryPivotType.ball_trail: conf.ball_trail = value; break;
        }
    }

    /// <summary>
    /// Entries are null for empty slots. The left side must stay first, because FirstWorn reads
    /// element 0.
    /// </summary>
    public static TolvoAccessoryItem?[] GetEditingConf(AccessoryPivotType pivot)
    {
        var conf = TolvoAccessorySystem.editingConf ?? throw new InvalidOperationException("Edit not started");
        return pivot switch
        {
            AccessoryPivotType.hand => [conf.l_hand, conf.r_hand],
            AccessoryPivotType.holding => [conf.l_holding],
            AccessoryPivotType.back => [conf.back],
            AccessoryPivotType.head => [conf.head],
            AccessoryPivotType.inner_skin => [conf.inner_skin],
            AccessoryPivotType.outer_skin => [conf.outer_skin],
            AccessoryPivotType.ball_trail => [conf.ball_trail],
            _ => throw new ArgumentOutOfRangeException(nameof(pivot)),
        };
    }

    static TolvoAccessoryItem? FirstWorn(AccessoryPivotType pivot) => GetEditingConf(pivot)[0];

    /// <summary>Saves the edited accessories; only a save the backend took clears the unsaved mark.</summary>
    public async Task<bool> OnSave()
    {
        var editing = TolvoAccessorySystem.editingConf;
        // No edit is open, so there is nothing to send; the caller gets false without a message.
        if (editing == null) return false;
        try
        {
            await TolvoAccessorySystem.SaveData(editing).ShowLoading();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Accessory] saving failed");
            Overlays.Current?.Toast("网络错误", 1.5f);
            return false;
        }
        // Reached only when SaveData did not throw, so after a failed save the page still counts
        // as changed.
        shouldShowConfirmDialog = false;
        Overlays.Current?.Toast("保存成功", 1.5f);
        return true;
    }

    public void OnClose()
    {
        TolvoPageController.closeButtonStatic?.SetActive(true);
        if (!shouldShowConfirmDialog)
        {
            // Without changes the session still has to be ended, so this takes the same path as
            // refusing to save.
            Discard();
            return;
        }
        Overlays.Current?.ShowDialog("托沃装扮", "是否保存当前编辑？", "保存", () => SaveAndLeave().Forget("[Accessory] saving on leaving failed"), "不保存", Discard, null);
    }

    /// <summary>A save that fails on the way out is reported, and the saved accessories go back on.</summary>
    async Task SaveAndLeave()
    {
        if (await OnSave()) Leave();
        else Discard();
    }

    /// <summary>
    /// Ends the edit, then puts the last saved configuration back on the creature, undoing the live
    /// preview. With no lastConf the creature is not updated.
    /// </summary>
    public void Discard()
    {
        TolvoAccessorySystem.CancelEdit();
        if (TolvoAccessorySystem.lastConf is { } saved) TolvoMainController.Instance.UpdateAccessoryConf(saved);
        Leave();
    }

    void Leave()
    {
        // Outdates any list load still waiting, so it stops at its next check instead of filling a
        // page that has been left.
        loadGeneration++;
        uiManager.Back();
        // Music and background are switched back from what Initialize set.
        LulloSoundManager.PlayBgm(MainMusic, 0.75f);
        tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.PurplePortrait);
    }
}
