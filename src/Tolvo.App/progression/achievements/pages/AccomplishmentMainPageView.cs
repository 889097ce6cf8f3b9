using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// The achievements screen: for each chain the furthest step reached and the next one still to reach, as tiles. A
/// tile opens the achievement's description. The list is rebuilt from the achievement system at every opening.
/// </summary>
public sealed partial class AccomplishmentMainPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>False while the list is being rebuilt; screens that open a description by id wait for it.</summary>
    public static bool initializeFinished;

    public UIManager uiManager = null!;
    public AccomplishmentDescriptionPageView accomplishmentDescriptionPage = null!;
    public readonly List<AccomplishmentItemController> items = [];

    /// <summary>The page of the home screen that is up, if any.</summary>
    public static AccomplishmentMainPageView? Current { get; private set; }

    public static AccomplishmentMainPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new AccomplishmentMainPageView { uiManager = stack });
        Current = page;
        page.accomplishmentDescriptionPage = stack.AddPage(new AccomplishmentDescriptionPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.AchievementView, page);
        return page;
    }

    protected override void Start() =>
        closePageButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.AchievementView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public void Initialize()
    {
        initializeFinished = false;
        scrollRect.ScrollTo(0, 0);
        uiManager.Forward(this);
        Rebuild().Forget("[Accomplishment] building the list failed");
    }

    public void OnClosePage() => uiManager.Back();

    async Task Rebuild()
    {
        foreach (var tile in items) tile.Node.Destroy();
        items.Clear();
        ClearTiles();
        var system = AchievementSystem.Instance;
        try
        {
            await system.RefreshUserAchievements().ShowLoading();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The list is still drawn from what was last loaded, so the page and those waiting on it go on.
            Log.Exception(e, "[Accomplishment] refreshing the achievements failed");
            ToastController.Instance.Show("网络错误", 1.5f);
        }
        foreach (var achievement in system.GetAchieved().Concat(system.GetUnachieved()))
        {
            var tile = AddTile();
            tile.NormalAccomplishmentItemInitialize(achievement, RewardPictures.Achievement(achievement.id), OnOpenDescriptionPage);
            items.Add(tile);
        }
        initializeFinished = true;
        emptyText.SetActive(items.Count == 0);
    }

    /// <summary>Opens the description of the first tile with this achievement; without one, says so.</summary>
    public void OpenDescriptionPageByScript(string achievementId)
    {
        var tile = items.FirstOrDefault(t => t.achievementItem.id == achievementId);
        if (tile == null)
        {
            ToastController.Instance.Show("未找到成就" + achievementId + ",无法打开详情页面", 1.5f);
            return;
        }
        OnOpenDescriptionPage(tile);
    }

    public void OnOpenDescriptionPage(AccomplishmentItemController tile) => accomplishmentDescriptionPage.Initialize(tile);
}
