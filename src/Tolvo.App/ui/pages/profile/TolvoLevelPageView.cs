using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

/// <summary>
/// The creature's level explained: the level and its name, the next level, the collection score still missing,
/// and the next level's reward. The list of every level opens from here.
/// </summary>
public sealed partial class TolvoLevelPageView : Component, IPageLayout, IScreenPage
{
    public UIManager uiManager = null!;
    public TolvoLevelAwardPageView tolvoLevelAwardPage = null!;

    /// <summary>The highest level; above it there is nothing to reach.</summary>
    public const int MaxLevel = 5;

    public static TolvoLevelPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new TolvoLevelPageView { uiManager = stack });
        page.tolvoLevelAwardPage = stack.AddPage(new TolvoLevelAwardPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.TolvoLevelPage, page);
        return page;
    }

    protected override void Start()
    {
        closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        openTolvoLevelAwardPageButton.Pro().onClick += OnOpenTolvoLevelAwardPage;
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.TolvoLevelPage, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public void Initialize()
    {
        uiManager.Popup(this);
        LoadUI();
    }

    public void OnClosePage()
    {
        // The award list may still be open over the level page.
        if (uiManager.pageStack.Count > 0 && uiManager.pageStack.Peek() == tolvoLevelAwardPage.Node) uiManager.Back();
        uiManager.Back();
    }

    public void OnClickOpenPageButton() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToTolvoLevelPage);

    public void OnOpenTolvoLevelAwardPage() => tolvoLevelAwardPage.Initialize().Forget("[Level] opening the level list failed");

    public void LoadUI()
    {
        var system = AchievementSystem.Instance;
        var level = system.currentLevel;
        var score = system.currentLevelScore;
        levelText.Text = "当前托沃等级：" + string.Format(CultureInfo.InvariantCulture, "{0}", level);
        levelNameText.Text = system.GetCurrentLevelName();
        var missing = system.GetCurrentLevelUpNeedExp() - score;
        nextLevelNeedExpText.Text = "下一等级：" + system.GetLevelName(level + 1) + "   还需收集度："
            + string.Format(CultureInfo.InvariantCulture, "{0}", missing);
        // At the highest level there is no next level, and so no reward to name.
        nextLevelDescriptionText.Text = level >= MaxLevel
            ? "已达到最高等级"
            : "达成奖励：" + system.GetLevelInfo(level + 1).rewardEffect?.GetInfo().description;
        var need = system.GetCurrentLevelUpNeedExp();
        levelProgress.Initialize();
        levelProgress.Progress = level >= MaxLevel || need <= 0 ? 1 : score / need;
    }
}

/// <summary>Every level with the score it needs and its reward, as one card with curved top and bottom.</summary>
public sealed partial class TolvoLevelAwardPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;

    /// <summary>The levels as the list shows them.</summary>
    public List<TestTolvoLevelData> testData =
    [
        new("梦想启航", "0", "获得50金币"),
        new("渐入佳境", "200", "解锁运动舱"),
        new("闪亮新锐", "500", "解锁专注舱"),
        new("拓荒先锋", "1000", "舱室负载上限提升到150"),
        new("引领之星", "2000", "舱室负载上限提升到200"),
    ];

    protected override void Start() => closePageButton.Pro().onClick += OnClosePage;

    public async Task Initialize()
    {
        uiManager.PopupOver(this, OnClosePage);
        await LoadData();
    }

    public void OnClosePage() => uiManager.Back();

    public async Task LoadData()
    {
        foreach (var child in tolvoLevelAwardItemContent.Children.ToArray()) child.Destroy();
        var n = testData.Count;
        for (var i = 0; i < n; i++)
        {
            var corner = i == 0 ? TolvoLevelAwardItem.CornerType.Up
                : i == n - 1 ? TolvoLevelAwardItem.CornerType.Down
                : TolvoLevelAwardItem.CornerType.None;
            TolvoLevelAwardItem.Create(tolvoLevelAwardItemContent).Initialize(testData[i], corner);
        }
        await Frame.NextFrame();
        tolvoLevelAwardItemContent.LayoutNow();
    }
}

/// <summary>One row of the level list: name, needed score and reward.</summary>
public sealed record TestTolvoLevelData(string name, string needExp, string effect);
