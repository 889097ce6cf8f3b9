/*
 * Runs the page over a cabin and its switch between statistics and furnishing. currentMode and
 * currentFurnitureType are the shared state: the tabs change them, Target picks the card row from
 * the mode, and LoadFurniture fills that row. A chosen card goes through OnItemChoose, which
 * refuses it, selects the placed piece or has a new one created. Events from UserPlacementLogic
 * come back to block the sheet, fade the controls and refresh the figures. Saving or resetting
 * reloads the cards so that their marks match the cabin.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Interior;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;
using FurnitureType = com.TolvoTech.Tolvo3D.Scripts.Placement.PlacedGameobjectController.FurnitureType;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The page over a cabin. In statistics mode: the figures, the way back to the station and the way into furnishing.
/// In furnishing mode: the camera's overview, the edit logic switched on, and a sheet of furniture cards in three
/// pages (mounted pieces, furniture, core pieces) with save and reset.
/// </summary>
public sealed partial class InteriorSceneUIController : ViewPage, IPageLayout
{
    /// <summary>
    /// The values do not follow the page tabs, where Mount comes first, so a tab index must be
    /// translated and not cast.
    /// </summary>
    public enum FurnitureDetailsMode { Statistician = 0, NormalFurniture = 1, CoreFurniture = 2, Mount = 3 }

    /// <summary>
    /// Indexed by the position in mountTabbar; NormalTypes below serves normalFurnitureTabbar in
    /// the same way.
    /// </summary>
    static readonly FurnitureType[] MountTypes = [FurnitureType.door, FurnitureType.window, FurnitureType.wall, FurnitureType.floor];
    static readonly FurnitureType[] NormalTypes = [FurnitureType.device, FurnitureType.tableAndChair, FurnitureType.compartment, FurnitureType.other];

    /// <summary>
    /// Static, so the value outlives a page; InitViewModel sets it back to Statistician.
    /// </summary>
    public static FurnitureDetailsMode currentMode;

    public Cabin cabin = Cabin.Sleep;
    public UIManager uiManager = null!;
    public InteriorSceneDataViewModel viewModel = new();
    public PlacedGameobjectController placedGameobjectController = null!;
    public Cameras.InteriorCamera? interiorCamera;
    public LayoutTemplatePageView? layoutTemplatePage;
    public CarbinNameChangePageView? carbinNameChangePage;
    /// <summary>
    /// The kind whose cards were loaded last. OnClickLoadFurnitureButton compares with it, and
    /// UpdateCurrentTypeFurnitureUI loads it again.
    /// </summary>
    public FurnitureType currentFurnitureType = FurnitureType.core;
    /// <summary>
    /// True between the begin and the end of a placement, so that a repeated begin or end does
    /// nothing.
    /// </summary>
    public bool hideUI;
    /// <summary>
    /// Raised when a card is chosen and cleared by a successful save; while it is true, leaving
    /// furnishing asks for confirmation.
    /// </summary>
    public bool showSaveTip;

    static UserPlacementLogic Logic => UserPlacementLogic.Instance;

    /// <summary>
    /// Wires the buttons, tabs and placement events, then puts the page into statistics mode. It
    /// uses the elements made by Layout, which therefore has to come first.
    /// </summary>
    protected override void InitViewModel(BindingContext bindingContext)
    {
        bindingContext.DataContext = viewModel;
        returnButton.OnClick = OnReturn;
        goToSetFurnitureModeButton.OnClick = () => GoToSetFurnitureModeFromStatisticianMode().Forget("[InteriorScene] furnishing mode");
        pageTabbar.Changed += i => SwitchSetFurnitureModePage(i switch { 0 => FurnitureDetailsMode.Mount, 1 => FurnitureDetailsMode.NormalFurniture, _ => FurnitureDetailsMode.CoreFurniture }).Forget("[InteriorScene] page");
        mountTabbar.Changed += i => OnClickLoadFurnitureButton(MountTypes[i]);
        normalFurnitureTabbar.Changed += i => OnClickLoadFurnitureButton(NormalTypes[i]);
        resetButton.OnClick = () => ResetSettings().Forget("[InteriorScene] reset");
        saveButton.OnClick = () => SaveSettings().Forget("[InteriorScene] save");
        // Without a template page the press does nothing; the rename button below treats its page
        // the same way.
        templateButton.OnClick = () => layoutTemplatePage?.OnClickOpenButton();
        changeCarbinNameButton.OnClick = () => carbinNameChangePage?.Initialize(name => CarbinNameChangePageView.Rename(cabin, name, cabinNameText));
        // Method groups are used instead of lambdas so that OnDestroy can remove exactly these
        // handlers.
        Logic.onBeginPlacement += OnBeginPlacement;
        Logic.onEndPlacement += OnEndPlacement;
        Logic.onItemSelect += SetSeveralUIDeactive;
        Logic.onItemDeSelect += SetSeveralUIActive;
        cabinNameText.Text = UserManager.GetCabinName(cabin);
        carbinFurnitureData.viewModel = viewModel;
        Logic.SetEditEnabled(false);
        currentMode = FurnitureDetailsMode.Statistician;
        ClearAllFurniture();
        setFurniturePanel.SetActive(false);
        templateButton.SetActive(false);
        statisticianBar.SetActive(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Logic reads Instance, so the check comes before the first use of it; with no instance
        // left there is nothing to unsubscribe from.
        if (!UserPlacementLogic.HasInstance) return;
        Logic.onBeginPlacement -= OnBeginPlacement;
        Logic.onEndPlacement -= OnEndPlacement;
        Logic.onItemSelect -= SetSeveralUIDeactive;
        Logic.onItemDeSelect -= SetSeveralUIActive;
    }

    /// <summary>The return button: out of furnishing (asking first when changes are unsaved), or back to the station.</summary>
    public void OnReturn()
    {
        if (currentMode == FurnitureDetailsMode.Statistician) PlacementSceneController.ReturnToMainScene();
        else OnClickReturnButtonFromSetFurnitureMode();
    }

    /// <summary>The figures once the furniture stands; called by the scene once the cabin is set up.</summary>
    public void OnFurnitureLoaded() => carbinFurnitureData.Initialize();

    public const string FurnitureNotLoadedTitle = "家具未加载";
    public const string FurnitureNotLoadedText = "重新加载家具后才能布置舱室。";

    public async Task GoToSetFurnitureModeFromStatisticianMode()
    {
        // Furnishing works on the cabin's layout as it was read: without it no save could land, so the load is
        // offered again first.
        if (PlacementSceneController.Instance is { furnitureLoaded: false } scene)
        {
            // Declining the dialog, or a retry that returns false, ends here with the page still
            // in statistics mode and editing off.
            if (!await DialogController.Instance.ShowAsync(FurnitureNotLoadedTitle, FurnitureNotLoadedText, "重新加载")) return;
            if (!await scene.RetryFurniture().ShowLoading(null, 0.5f)) return;
        }
        Logic.SetEditEnabled(true);
        interiorCamera?.SwitchToUIMode();
        // Set before the tabs and LoadFurniture, because Target reads it to choose the row. It
        // also makes SwitchSetFurnitureModePage return at once if setting the tab index below
        // raises Changed.
        currentMode = FurnitureDetailsMode.Mount;
        pageTabbar.SelectedIndex = 0;
        mountTabbar.SelectedIndex = 0;
        ShowPage(FurnitureDetailsMode.Mount);
        LoadFurniture(FurnitureType.door);
        statisticianBar.SetActive(false);
        // The button would have nothing to open without a template page, so it stays hidden then.
        templateButton.SetActive(layoutTemplatePage != null);
        Appear(setFurniturePanel);
        await Mask();
    }

    public void OnClickReturnButtonFromSetFurnitureMode()
    {
        if (showSaveTip)
            DialogController.Instance.Show("退出个性化模式", "尚未保存的家具设置将会丢失，确定退出吗？", "确定",
                () => BackToStatisticianModeFromSetFurnitureMode().Forget("[InteriorScene] leave furnishing"));
        else BackToStatisticianModeFromSetFurnitureMode().Forget("[InteriorScene] leave furnishing");
    }

    /// <summary>
    /// Mirrors the way in: editing off, normal camera, figures rebuilt, then the sheet is swapped
    /// for the statistics bar.
    /// </summary>
    public async Task BackToStatisticianModeFromSetFurnitureMode()
    {
        Logic.SetEditEnabled(false);
        interiorCamera?.SwitchToNormalMode();
        carbinFurnitureData.Initialize();
        currentMode = FurnitureDetailsMode.Statistician;
        setFurniturePanel.SetActive(false);
        templateButton.SetActive(false);
        Appear(statisticianBar);
        await Mask();
    }

    public async Task SwitchSetFurnitureModePage(FurnitureDetailsMode mode)
    {
        if (mode == currentMode) return;
        // Must precede LoadFurniture, whose Target would otherwise return the row of the page
        // being left.
        currentMode = mode;
        ShowPage(mode);
        switch (mode)
        {
            case FurnitureDetailsMode.NormalFurniture:
                normalFurnitureTabbar.SelectedIndex = 0;
                LoadFurniture(FurnitureType.device);
                break;
            case FurnitureDetailsMode.Mount:
                mountTabbar.SelectedIndex = 0;
                LoadFurniture(FurnitureType.door);
                break;
            default:
                LoadFurniture(FurnitureType.core);
                break;
        }
        await Mask();
    }

    /// <summary>
    /// The core page has a single kind, so both type bars are hidden for it.
    /// </summary>
    void ShowPage(FurnitureDetailsMode mode)
    {
        mountTabbar.SetActive(mode == FurnitureDetailsMode.Mount);
        normalFurnitureTabbar.SetActive(mode == FurnitureDetailsMode.NormalFurniture);
        mountPage.SetActive(mode == FurnitureDetailsMode.Mount);
        normalFurniturePage.SetActive(mode == FurnitureDetailsMode.NormalFurniture);
        coreFurniturePage.SetActive(mode == FurnitureDetailsMode.CoreFurniture);
    }

    /// <summary>
    /// Fades an element in from nothing over 0.3 s. SetTarget ties the tween to the element, which
    /// is how Tween.Kill in Fade finds it.
    /// </summary>
    static void Appear(UIElement e)
    {
        e.SetActive(true);
        e.Alpha = 0;
        Tween.To(() => e.Alpha, v => e.Alpha = v, 1, 0.3f).SetTarget(e);
    }

    /// <summary>
    /// Keeps the global mask up for 0.4 s, a little longer than the 0.3 s fade of Appear. The
    /// finally block takes it down even if the wait throws, and checks isDestroy because the mask
    /// may have gone in the meantime.
    /// </summary>
    static async Task Mask()
    {
        GlobalUIMask.Instance.Show();
        try { await Frame.Delay(0.4); }
        finally { if (!GlobalUIMask.isDestroy) GlobalUIMask.Instance.Hide(); }
    }

    public void OnClickLoadFurnitureButton(FurnitureType type)
    {
        // A press on the kind already loaded does not rebuild the row.
        if (type != currentFurnitureType) LoadFurniture(type);
    }

    public void UpdateCurrentTypeFurnitureUI() => LoadFurniture(currentFurnitureType);

    (Row content, Label none) Target => currentMode switch
    {
        FurnitureDetailsMode.CoreFurniture => (coreFurnitureContent, coreFurnitureNoneText),
        FurnitureDetailsMode.Mount => (mountContent, mountFurnitureNoneText),
        _ => (normalFurnitureContent, normalFurnitureNoneText),
    };

    /// <summary>
    /// Rebuilds the current row with one card for each skin of the unlocked items that are of this
    /// kind and fit this cabin. Locked skins get a card too; OnItemChoose refuses them when
    /// pressed.
    /// </summary>
    public void LoadFurniture(FurnitureType type)
    {
        currentFurnitureType = type;
        var (content, none) = Target;
        content.DestroyChildren();
        // Surface ids are searched for the lower-case cabin name: Cabin.Sleep looks for "sleep".
        // The comparison is ordinal, so an id holding only "Sleep" would not match.
        var cabinName = cabin.ToString().ToLowerInvariant();
        var items = PlacementSystem.Instance.localItems.Values
            .Where(i => i.kindId == type.ToString() && i.isUnlocked && i.surfaceIds.Any(s => s.Contains(cabinName, StringComparison.Ordinal)))
            .ToList();
        var cards = 0;
        foreach (var item in items)
            foreach (var skin in item.skins.Values)
            {
                var card = new ChooseableFurnitureController();
                content.Add(card);
                card.Initialize(skin, currentFurnitureType, OnItemChoose);
                // Read after Initialize, which hides the cards of pieces in other cabins. An item
                // with two skins standing elsewhere adds two hidden cards and leaves the count at
                // 0, so the notice shows.
                if (card.ActiveSelf) cards++;
            }
        // The notice shows only over an empty list, pieces standing in other cabins not counted.
        none.SetActive(cards == 0);
    }

    public void ClearAllFurniture()
    {
        mountContent.DestroyChildren();
        normalFurnitureContent.DestroyChildren();
        coreFurnitureContent.DestroyChildren();
    }

    /// <summary>
    /// Checks run from the cheapest refusal to the real work: a locked skin, the piece already
    /// selected, a placed skin that only needs selecting, and last the load limit before a new
    /// piece is created.
    /// </summary>
    public void OnItemChoose(Skin skin, FurnitureType type)
    {
        if (!skin.isUnlocked)
        {
            Toast("当前家具未解锁");
            return;
        }
        // The comparison is by item, so a card with another skin of the selected piece ends here
        // as well.
        if (Logic.selectedItem?.itemId == skin.item.id) return;
        showSaveTip = true;
        if (skin.isPlaced)
        {
            // The piece already weighs on the cabin, so selecting it skips the load check.
            Guarded(() => placedGameobjectController.SetFurnitureMode_OnSelectPlacedItem(skin, currentFurnitureType)).Forget("[InteriorScene] select placed");
            return;
        }
        // The piece (or slot) being replaced no longer weighs on the cabin.
        var total = (PlacementSystem.Instance.currentPlacedItems ?? []).Where(p => p.itemId != skin.item.id).Sum(p => p.skin.load) + skin.load;
        // Missing user data gives a limit of 0, which refuses any piece that brings the total
        // above zero.
        var limit = UserManager.userData?.cabinLoad ?? 0;
        // Reaching the limit exactly is allowed. With pieces of load 10 and 20 placed, replacing
        // the first by a skin of 15 gives 20 + 15 = 35: a limit of 35 accepts it, 34 refuses it.
        if (limit < total)
        {
            Toast("负荷超出限制");
            return;
        }
        Guarded(() => placedGameobjectController.SetFurnitureMode_OnCreateItem(skin, currentFurnitureType)).Forget("[InteriorScene] create");
    }

    // A card whose piece cannot be put into the cabin says so rather than doing nothing.
    static async Task Guarded(Func<Task> work)
    {
        // Awaiting inside the try also catches failures that come after the work's first await, so
        // the user gets the notice in both cases.
        try { await work(); }
        catch (Exception e)
        {
            Log.Error("carbin furniture item create error");
            Toast("放置家具错误");
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Returns whether the save succeeded. On failure it returns before showSaveTip is cleared, so
    /// leaving still warns about unsaved changes.
    /// </summary>
    public async Task<bool> SaveSettings()
    {
        try
        {
            await Logic.SaveAll().ShowLoading(null, 2f);
        }
        catch (Exception e)
        {
            Log.Error("carbin furniture settings save error");
            Log.Exception(e);
            Toast("家具保存失败，请重试");
            return false;
        }
        showSaveTip = false;
        carbinFurnitureData.UpdateData(false);
        // The cards read isPlaced only when they are built, so the row is rebuilt to bring its
        // placed marks up to date.
        UpdateCurrentTypeFurnitureUI();
        Toast("家具保存成功");
        return true;
    }

    public async Task ResetSettings()
    {
        try
        {
            await Logic.ResetAll(placedGameobjectController).ShowLoading(null, 2f);
        }
        catch
        {
            Toast("重置失败，请重试");
        }
        // Reached after success and failure alike, so that figures and cards show whatever the
        // cabin holds now.
        carbinFurnitureData.UpdateData(false);
        UpdateCurrentTypeFurnitureUI();
    }

    public void OnBeginPlacement()
    {
        if (hideUI) return;
        hideUI = true;
        // The sheet stays visible but stops taking hits while a piece is being placed.
        setFurniturePanel.Hittable = false;
    }

    public void OnEndPlacement()
    {
        if (!hideUI) return;
        hideUI = false;
        setFurniturePanel.Hittable = true;
        // The placement may have changed what stands in the cabin, so the figures are read again.
        carbinFurnitureData.UpdateData(false);
    }

    public void SetSeveralUIDeactive(PlacedGameObject? obj, bool isSame)
    {
        // A selection may have settled the piece selected before it (committed, moved back or removed).
        carbinFurnitureData.UpdateData(false);
        // With no piece there is nothing to make room for, so only the figures are refreshed and
        // the controls stay.
        if (obj == null) return;
        foreach (var e in new UIElement[] { modeButtons, resetButton, saveButton, templateButton }) Fade(e, 0);
        templateButton.SetActive(false);
    }

    /// <summary>
    /// Counterpart of SetSeveralUIDeactive: refreshes the figures, then brings the controls back
    /// once a piece is deselected.
    /// </summary>
    public void SetSeveralUIActive(PlacedGameObject? obj, bool isSame)
    {
        carbinFurnitureData.UpdateData(false);
        if (obj == null) return;
        foreach (var e in new UIElement[] { modeButtons, resetButton, saveButton }) Fade(e, 1);
        // The template button belongs to furnishing alone, so a deselection that arrives in
        // statistics mode must not bring it back.
        if (currentMode != FurnitureDetailsMode.Statistician && layoutTemplatePage != null)
        {
            templateButton.SetActive(true);
            Fade(templateButton, 1);
        }
    }

    static void Fade(UIElement e, float to)
    {
        // Ends a fade still running on the element; otherwise a quick select and deselect would
        // leave two tweens writing Alpha. The new one starts from the alpha reached so far.
        Tween.Kill(e);
        Tween.To(() => e.Alpha, v => e.Alpha = v, to, 0.2f).SetTarget(e);
        // A faded button could still be pressed, so a target of 0 disables it and a target of 1
        // enables it again, at once and not when the fade ends.
        if (e is Pressable p) p.Disabled = to < 0.5f;
    }

    /// <summary>
    /// With no current overlay the message is dropped silently.
    /// </summary>
    static void Toast(string text) => Overlays.Current?.Toast(text, 1.5f);
}
