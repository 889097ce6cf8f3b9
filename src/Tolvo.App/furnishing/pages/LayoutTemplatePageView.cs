/*
 * Runs the template page: opening it, listing a cabin's templates as cards, and saving, loading,
 * renaming or deleting the chosen one. Initialize resets the state, pops the page up and has
 * LoadTemplateDataUI build the cards; taps come back through OnChosenItem, which sets chosenItem
 * and currentChosenMode. The OK, delete and rename handlers act on that choice, OK also on
 * currentProcessMode, and pass the change to UserPlacementLogic. Creating, overwriting or deleting
 * rebuilds the cards and drops the choice, so a handler must take what it needs from chosenItem
 * before that.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// Named copies of a cabin's arrangement: in save mode a new template is made or one is overwritten with the
/// arrangement as it stands; in load mode a template becomes the arrangement. Templates are renamed and deleted here too.
/// </summary>
public sealed partial class LayoutTemplatePageView : Component, IPageLayout
{
    public enum ProcessMode { Save = 0, Load = 1 }

    public enum ChosenMode { New = 0, Overwrite = 1 }

    public UIManager uiManager = null!;
    public PlacedGameobjectController? currentController;
    public InteriorSceneUIController? interiorSceneUIController;
    public ProcessMode currentProcessMode;
    public ChosenMode currentChosenMode;
    public List<LayoutTemplateItemController> layoutTemplateItems = [];
    public LayoutTemplateItemController? addNewOne, chosenItem;

    /// <summary>
    /// A lazy query: each enumeration reads the checkpoints afresh, so a reload sees added or
    /// removed ones. The checkpoint with currentCheckpointId is left out, so it gets no card.
    /// </summary>
    public IEnumerable<UserPlacementData> templateDatas =>
        PlacementSystem.Instance.currentCabinAllCheckpoints.Where(c => c.checkpointId != PlacementSystem.currentCheckpointId);

    static UserPlacementLogic Logic => UserPlacementLogic.Instance;

    protected override void Start()
    {
        processModeTabBar.Changed += i => OnSwitchProcessMode(i == 0 ? ProcessMode.Save : ProcessMode.Load);
        deleteButton.OnClick = () => OnDelete().Forget("[LayoutTemplate] delete");
        newNameInputField.TextChanged += s => UITool.CheckAndResetName(s, 12);
        // chosenItem is read when the button is clicked, so the rename goes to the card that
        // OnOpenRenamePage chose.
        confirmRenameButton.OnClick = () => OnConfirmRename(chosenItem).Forget("[LayoutTemplate] rename");
        cancelRenameButton.OnClick = () => uiManager.Back();
        okButton.OnClick = () => OnOk().Forget("[LayoutTemplate] ok");
        closeButton.OnClick = () => uiManager.Back();
    }

    public void OnClickOpenButton() => Initialize().Forget("[LayoutTemplate] open");

    public async Task Initialize()
    {
        layoutTemplateItems = [];
        currentProcessMode = ProcessMode.Save;
        currentChosenMode = ChosenMode.New;
        processModeTabBar.SelectedIndex = 0;
        chosenItem = null;
        CheckDeleteButtonUseful();
        uiManager.Popup(this);
        await LoadTemplateDataUI().ShowLoading(null, 2f);
    }

    public Task LoadTemplateDataUI()
    {
        layoutTemplateItemContent.DestroyChildren();
        layoutTemplateItems.Clear();
        // The old cards have just been destroyed, so the choice must go too. With it null, delete
        // is disabled even while currentChosenMode still says Overwrite.
        chosenItem = null;
        foreach (var template in templateDatas)
        {
            var card = new LayoutTemplateItemController();
            layoutTemplateItemContent.Add(card);
            card.Initialize(template, false, OnChosenItem, OnOpenRenamePage);
            layoutTemplateItems.Add(card);
        }
        addNewOne = new LayoutTemplateItemController();
        layoutTemplateItemContent.Add(addNewOne);
        addNewOne.Initialize(null, true, OnChosenItem, OnOpenRenamePage);
        // The card is built in load mode as well, but inactive, so that OnSwitchProcessMode can
        // show it without a reload.
        addNewOne.SetActive(currentProcessMode == ProcessMode.Save);
        CheckDeleteButtonUseful();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The choice survives a tab switch, so the new-template card can stay chosen while hidden;
    /// OnOk checks for that in load mode.
    /// </summary>
    public void OnSwitchProcessMode(ProcessMode mode)
    {
        currentProcessMode = mode;
        addNewOne?.SetActive(mode == ProcessMode.Save);
    }

    public Task OnChosenItem(LayoutTemplateItemController card)
    {
        if (card == chosenItem) return Task.CompletedTask;
        chosenItem?.SetUI(false);
        chosenItem = card;
        card.SetUI(true);
        currentChosenMode = card.addNewOne ? ChosenMode.New : ChosenMode.Overwrite;
        CheckDeleteButtonUseful();
        return Task.CompletedTask;
    }

    public void CheckDeleteButtonUseful() => deleteButton.Disabled = !(currentChosenMode == ChosenMode.Overwrite && chosenItem != null);

    public async Task OnOpenRenamePage(LayoutTemplateItemController card)
    {
        // The card has to be chosen first because OnRenameTemplate takes its id from chosenItem,
        // not from the card.
        await OnChosenItem(card);
        prevNameText.Text = card.data?.name ?? "";
        newNameInputField.Text = "";
        // The rename popup is built with the sheet's layout, before the sheet; it must draw above it.
        layoutTemplateRenamePage.SetAsLastSibling();
        uiManager.Popup(layoutTemplateRenamePage);
    }

    public async Task OnConfirmRename(LayoutTemplateItemController? card)
    {
        if (card?.data == null) return;
        await OnRenameTemplate(newNameInputField.Text);
        card.RefreshDataUI();
        uiManager.Back();
    }

    public Task OnRenameTemplate(string name) => Logic.UpdateCheckpointName(chosenItem!.data!.checkpointId, name);

    public async Task OnDelete()
    {
        // The template is held in a local across the dialog, so the id removed is that of the
        // template named in the question.
        if (chosenItem?.data is not { } template || currentChosenMode != ChosenMode.Overwrite) return;
        var ok = await DialogController.Instance.ShowAsync("删除模板", "是否删除模板 " + template.name + " ？被删除的模板将无法恢复。", "是", "否");
        if (!ok) return;
        await Logic.RemoveCheckpoint(template.checkpointId);
        LoadTemplateDataUI().ShowLoading(null, 2f).Forget("[LayoutTemplate] reload");
    }

    public async Task OnOk()
    {
        if (chosenItem == null || (chosenItem.addNewOne && currentProcessMode == ProcessMode.Load))
        {
            Overlays.Current?.Toast("请选择一个模板", 1.5f);
            return;
        }
        if (currentProcessMode == ProcessMode.Save)
        {
            // With unsaved changes, the save has to succeed before a template is written.
            // Declining it, or a SaveSettings that returns false, ends here with the templates
            // untouched.
            if (interiorSceneUIController is { showSaveTip: true } page)
            {
                var what = currentChosenMode == ChosenMode.Overwrite ? "覆盖" : "新建";
                if (!await DialogController.Instance.ShowAsync("设置未保存", "当前家具摆放未保存，无法" + what + "模板，请进行保存。", "保存", "取消")) return;
                if (!await page.SaveSettings()) return;
            }
            if (currentChosenMode == ChosenMode.Overwrite)
            {
                var template = chosenItem.data!;
                if (!await DialogController.Instance.ShowAsync("覆盖模板", "是否覆盖模板 " + template.name + " ？被覆盖的模板将无法恢复。", "是", "否")) return;
                await OnOverwriteTemplate().ShowLoading(null, 2f);
                // Reloading waits for the write to finish, so the new cards are built from the
                // checkpoints as they stand after it.
                await LoadTemplateDataUI().ShowLoading(null, 2f);
                Overlays.Current?.Toast("模板覆盖成功", 1.5f);
            }
            else
            {
                await OnCreateNewTemplate().ShowLoading(null, 2f);
                await LoadTemplateDataUI().ShowLoading(null, 2f);
                Overlays.Current?.Toast("模板新建成功", 1.5f);
            }
            return;
        }
        var chosen = chosenItem.data!;
        if (!await DialogController.Instance.ShowAsync("加载模板", "是否加载模板 " + chosen.name + " ？未保存的数据将会丢失。", "是", "否")) return;
        // False means the user backed out at the warning about furniture placed elsewhere; the
        // page then stays open with the choice kept.
        if (await OnLoadTemplate())
        {
            Overlays.Current?.Toast("模板加载成功", 1.5f);
            uiManager.Back();
        }
    }

    /// <summary>The number of templates when free, else the smallest id no template has.</summary>
    public static int NewTemplateId(IEnumerable<UserPlacementData> templates)
    {
        // With ids 0, 1 and 2 the count 3 is free and is returned. With 0, 2 and 3 the count 3 is
        // taken, so the search from 0 stops at 1. No templates gives 0.
        var used = templates.Select(t => t.checkpointId).ToHashSet();
        if (!used.Contains(used.Count)) return used.Count;
        var id = 0;
        while (used.Contains(id)) id++;
        return id;
    }

    public async Task OnCreateNewTemplate()
    {
        var id = NewTemplateId(templateDatas);
        // The entry is added first, then the present arrangement is saved into it under the same
        // id.
        await Logic.AddCheckpoint("新模板", id);
        await Logic.SaveTargetCheckpoint(id);
    }

    public Task OnOverwriteTemplate() => Logic.SaveTargetCheckpoint(chosenItem!.data!.checkpointId);

    public async Task<bool> OnLoadTemplate()
    {
        var template = chosenItem!.data!;
        // The question about pieces placed in other cabins comes before UseTargetCheckpoint, so
        // cancelling leaves the cabin as it was.
        var elsewhere = PlacementSystem.Instance.GetCheckpointExistItems(template.checkpointId);
        if (elsewhere.Count > 0)
        {
            var names = string.Join("、", elsewhere.Select(i => i.placeableItem!.name));
            if (!await DialogController.Instance.ShowAsync("家具已摆放", "该模板中的以下家具已在其它舱室摆放，继续加载此模板将不会摆放这些家具：\n \n" + names, "继续", "取消"))
                return false;
        }
        // currentController must be set before a load, while the furnishing page may be null and
        // is then not refreshed.
        await Logic.UseTargetCheckpoint(currentController!, template.checkpointId).ShowLoading(null, 2f);
        interiorSceneUIController?.UpdateCurrentTypeFurnitureUI();
        interiorSceneUIController?.carbinFurnitureData.UpdateData(false);
        return true;
    }
}
