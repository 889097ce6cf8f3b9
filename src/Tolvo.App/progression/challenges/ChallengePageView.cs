/*
 * Runs the challenge screen and the popup that picks the monthly suite. Install adds both pages to
 * the UI stack and binds the main one to a state of the user state machine; opening it refreshes
 * the counters and challenges, brings the page forward and rebuilds the rows. The records live in
 * ChallengeSystem, and the rows call back here to check, approach or collect one. A daily
 * reselection or a new suite goes to ChallengeSystem first, and the lists are then rebuilt from
 * what it holds. The popup reports its choice through a callback that its Initialize sets, so it
 * has to be opened that way.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;

/// <summary>
/// The daily and monthly challenges: a row each with its progress, a way to the feature that advances it, and the
/// collect button once it is done. Daily challenges can be chosen anew three times a day; the monthly suite is
/// picked on the preference page; the point-reward track sits below.
/// </summary>
public sealed partial class ChallengePageView : Component, IPageLayout, IScreenPage
{
    public UIManager uiManager = null!;
    public ChallengePreferenceChoosePageView preferenceChoosePageView = null!;
    public MonthlyChallengeAwardTrack awardTrack = null!;

    public List<MonthlyChallengeAwardItem> monthlyChallengeAwardItems => awardTrack.monthlyChallengeAwardItems;

    /// <summary>
    /// ChallengeSystem filters a new list on every read, so the loaders below take it once into a
    /// local. The records inside are shared, so a confirmation shows up in later reads too.
    /// </summary>
    public List<UserChallengeRecord> dailyChallengeMissionDataList => ChallengeSystem.Instance.dailyChallenges;
    public List<UserChallengeRecord> monthlyChallengeMissionDataList => ChallengeSystem.Instance.monthlyChallenges;

    public static ChallengePageView Install(UIManager stack)
    {
        var page = stack.AddPage(new ChallengePageView { uiManager = stack });
        page.preferenceChoosePageView = stack.AddPage(new ChallengePreferenceChoosePageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.ChallengeView, page);
        return page;
    }

    protected override void Start()
    {
        // Only triggers the state event; the page leaves the stack in OnClosePage, which
        // IScreenPage.Close calls.
        closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(Back);
        preferenceChooseButton.Pro().onClick += OnOpenPreferenceChoosePage;
    }

    protected override void OnDestroy()
    {
        // The manager may already be gone at teardown, so it is asked for only while it exists.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.ChallengeView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Challenge] opening the page failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    /// <summary>
    /// The page comes forward only after both refreshes have finished. If one fails, a toast says
    /// so and the page still opens with what ChallengeSystem held before. A cancellation is not
    /// caught and ends the opening before Forward.
    /// </summary>
    public async Task Initialize()
    {
        dailyGoldMaxText.Text = "每日最高可获得120金币";
        try
        {
            await CounterManager.Instance.RefreshCounters();
            await ChallengeSystem.Instance.RefreshUserChallenges();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "challenge page init failed");
            ToastController.Instance.Show("初始化失败", 1.5f);
        }
        basePanelScrollRect.ScrollTo(0, 0);
        monthlyPanelScrollRect.ScrollTo(0, 0);
        // Every opening starts on the day's challenges, set while the page is closed so that nothing slides in.
        periodTabBar.currentIndex = 0;
        periodTabBar.InitTab();
        uiManager.Forward(this);
        CalculateTime();
        // Not awaited, but it runs without a break up to its first await, so the daily rows are
        // rebuilt and AddRefreshButton has run before the next line updates the refresh controls.
        ReLoadData().Forget("[Challenge] loading the lists failed");
        CheckCanRefreshDailyMission();
    }

    public void OnClosePage() => uiManager.Back();

    public void OnOpenPreferenceChoosePage() =>
        preferenceChoosePageView.Initialize(OnChoosePreference).Forget("[Challenge] opening the suite choice failed");

    /// <summary>
    /// The answer to a new suite replaces the whole record list, daily ones included, so both lists
    /// are reloaded. On failure the stored suite and records stay as they were, and the reload
    /// shows them again.
    /// </summary>
    public async Task OnChoosePreference(MonthlyChallengeSuite suite)
    {
        try { await ChallengeSystem.Instance.SetMonyhlyChallengesSuite(suite); }
        catch (Exception e) when (e is not OperationCanceledException) { Log.Exception(e, "challenge page choose preference error"); }
        ReLoadData().Forget("[Challenge] reloading the lists failed");
    }

    public void CalculateTime()
    {
        // Hours and Minutes are the parts of the span, not totals, and seconds are dropped: 5 h 7
        // min 40 s left in the day shows as 05时07分. The texts are written once per call.
        var now = DateTimeUtil.Now;
        var toDay = DateTimeUtil.GetDay(now, 1) - now;
        var toMonth = DateTimeUtil.GetMonth(now, 1) - now;
        dailyTimeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}时{1:00}分", toDay.Hours, toDay.Minutes);
        monthlyTimeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}日{1:00}时{2:00}分", toMonth.Days, toMonth.Hours, toMonth.Minutes);
    }

    public async Task ReLoadData()
    {
        try
        {
            LoadDailyChallengeMission();
            // Started without waiting, so a slow or failing point track does not hold up the
            // monthly rows. Its errors go to Forget and not to the catch below.
            awardTrack.LoadMonthlyChallengeAward().Forget("[Challenge] loading the point track failed");
            LoadMonthlyChallengeMission();
            // The layout comes one frame after the old rows were destroyed and the new ones added.
            await Frame.NextFrame();
            basePanelScrollRect.LayoutNow();
            monthlyPanelScrollRect.LayoutNow();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "challenge page load data error");
        }
    }

    public void LoadDailyChallengeMission()
    {
        dailyChallengeMissionContent.DestroyChildren();
        var records = dailyChallengeMissionDataList;
        for (var i = 0; i < records.Count; i++)
        {
            var row = ChallengeMissionItem.Create(dailyChallengeMissionContent);
            // The functions are set before Initialize, so they are in place for anything the row
            // starts there. The flag passed to Initialize marks the last row.
            row.approachFunc = DailyChallengeMissionApproachFunc;
            row.checkFunc = DailyChallengeMissionCheckFunc;
            row.gainFunc = DailyChallengeMissionGainFunc;
            row.Initialize(records[i], i == records.Count - 1);
        }
        if (records.Count == 0) dailyChallengeMissionContent.Add(EmptyLine("今天的挑战还在路上，稍后再来看看吧"));
        AddRefreshButton();
    }

    public void LoadMonthlyChallengeMission()
    {
        monthlyChallengeMissionContent.DestroyChildren();
        var records = monthlyChallengeMissionDataList;
        for (var i = 0; i < records.Count; i++)
        {
            var row = ChallengeMissionItem.Create(monthlyChallengeMissionContent);
            row.approachFunc = MonthlyChallengeMissionApproachFunc;
            row.checkFunc = MonthlyChallengeMissionCheckFunc;
            row.gainFunc = MonthlyChallengeMissionGainFunc;
            row.Initialize(records[i], i == records.Count - 1);
        }
        if (records.Count == 0) monthlyChallengeMissionContent.Add(EmptyLine("选择一个挑战方向，开启本月挑战吧"));
    }

    public void CheckCanRefreshDailyMission()
    {
        // With one refresh used this shows 2/3. A count above 3 would make the number negative, so
        // the text stops at 0 and the button is disabled from 3 on.
        var left = 3 - ChallengeSystem.Instance.config.cntDailyRefresh;
        refreshCountText.Text = string.Format(CultureInfo.InvariantCulture, "刷新 <color=#9c8bff>{0}/3", Math.Max(0, left));
        refreshButton.Disabled = ChallengeSystem.Instance.config.cntDailyRefresh >= 3;
    }

    public async Task RefreshMissions()
    {
        // Counts completed challenges whether or not they were collected: with two the refresh
        // goes on, with three it stops here.
        if (dailyChallengeMissionDataList.Count(r => r.completed) > 2)
        {
            ToastController.Instance.Show("今日任务已全部完成，无需刷新", 1.5f);
            return;
        }
        var left = 3 - ChallengeSystem.Instance.config.cntDailyRefresh;
        if (!await DialogController.Instance.ShowAsync("刷新每日挑战",
                string.Format(CultureInfo.InvariantCulture, "还剩下{0}次刷新机会，确定要刷新吗？", left), "确定", "取消"))
            return;
        // ChallengeSystem raises the refresh count only after the server has answered, so a failed
        // call uses up no refresh. The reload and the count below then show the unchanged values.
        try { await ChallengeSystem.Instance.ReSelectDailyChallenges(); }
        catch (Exception e) when (e is not OperationCanceledException) { Log.Exception(e, "refresh daily challenge error"); }
        await ReLoadData();
        CheckCanRefreshDailyMission();
    }

    /// <summary>
    /// The record already carries its state, so the task is complete at once, unlike the tier check
    /// of the point track, which asks the server.
    /// </summary>
    public static Task<CompleteState> DailyChallengeMissionCheckFunc(UserChallengeRecord record) => Task.FromResult(StateOf(record));

    public static Task<CompleteState> MonthlyChallengeMissionCheckFunc(UserChallengeRecord record) => Task.FromResult(StateOf(record));

    /// <summary>
    /// Confirmed is tested first because a confirmed record is normally completed as well:
    /// completed alone gives Completable, both give Completed. The enum numbers do not follow this
    /// progress (Completed is 1, Completable 2), so compare states by name, not by size.
    /// </summary>
    public static CompleteState StateOf(UserChallengeRecord record) =>
        record.confirmed ? CompleteState.Completed : record.completed ? CompleteState.Completable : CompleteState.Incomplete;

    public Task DailyChallengeMissionApproachFunc(UserChallengeRecord record) => GoTo(record);

    public Task MonthlyChallengeMissionApproachFunc(UserChallengeRecord record) => GoTo(record);

    /// <summary>The events that lead from the challenge page to the feature of the challenge.</summary>
    public static UserStateEvent[] RouteOf(ModuleType module) => module switch
    {
        ModuleType.Todo => [Back, CheckTodo],
        ModuleType.Focus => [Back, ToChoosePage, PrepareFocus],
        ModuleType.Exercise => [Back, ToChoosePage, PrepareExercise],
        ModuleType.Sleep => [Back, ToChoosePage, PrepareSleep],
        ModuleType.DailyCheckIn => [Back, Back, ToSigninPage],
        ModuleType.AnswerBook => [Back, ToTolvoMenu, ToAnswersBookPage],
        ModuleType.DrawCard => [Back, ToTolvoMenu, ToRafflePage],
        ModuleType.Share => [Back, Back, ToPersonalAccountPage],
        _ => [],
    };

    static async Task GoTo(UserChallengeRecord record)
    {
        // A record without a catalogue entry, or whose criterion is not tied to a module, leads
        // nowhere.
        if (record.challenge?.criterion is not IModuleCriterion module) return;
        if (module.moduleType == ModuleType.Placement)
        {
            DialogController.Instance.Show("提示", "返回主场景并前往任意一个舱室可进行家具摆放。", "确定", null, "取消", null);
            return;
        }
        var first = true;
        // The first event goes out at once and each later one a frame after the one before, so
        // Focus triggers Back, ToChoosePage and PrepareFocus over three frames. An empty route
        // does nothing.
        foreach (var e in RouteOf(module.moduleType))
        {
            if (!first) await Frame.NextFrame();
            first = false;
            UserStateMachineManager.Instance.TryTrigger(e);
        }
    }

    /// <summary>
    /// Collects a daily challenge. Only a confirmed one shows its reward; a failed confirmation leaves the row open to
    /// try again. A coin reward shows the doubled figure that the row promised and the backend pays.
    /// </summary>
    public async Task<bool> DailyChallengeMissionGainFunc(UserChallengeRecord record)
    {
        try
        {
            await ChallengeSystem.Instance.ConfirmChallenge(record);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "confirm daily challenge error");
            ToastController.Instance.Show("领取失败，请稍后再试", 1.5f);
            return false;
        }
        // A challenge with a blank reward in the catalogue has no effect to show, yet still counts
        // as collected.
        if (record.challenge?.rewardEffect is { } reward)
            SeveralAwardsController.Instance.OnGain([RewardTile(reward)], null).Forget("[Challenge] reward popup failed");
        return true;
    }

    public static AwardUIEffectItemData RewardTile(IEffect reward)
    {
        var info = reward.GetInfo();
        // A coin effect of 30 gives a tile of 60. Other effects use their own count, or 1 if they
        // have none.
        var count = reward is AddCoinEffect coin ? coin.coin * 2 : info.count ?? 1;
        return new AwardUIEffectItemData { title = info.itemName, description = info.description, iconId = info.imageId, count = count };
    }

    public async Task<bool> MonthlyChallengeMissionGainFunc(UserChallengeRecord record)
    {
        try
        {
            await ChallengeSystem.Instance.ConfirmChallenge(record);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "confirm monthly challenge error");
            ToastController.Instance.Show("领取失败，请稍后再试", 1.5f);
            return false;
        }
        // The confirmed reward may lift the user's points to another tier, so each tier checks
        // itself again. CheckState only starts the check, and this method returns without waiting
        // for it.
        foreach (var tier in monthlyChallengeAwardItems) tier.CheckState();
        return true;
    }

    public static string ExtractContentBetweenUnderscores(string input)
    {
        var m = Regex.Match(input, "^[^_]+_[^_]+_([^_]+)_");
        return m.Success ? m.Groups[1].Value : "";
    }
}

/// <summary>The monthly suite: balanced, sleep, focus or exercise; confirming hands it to the challenge page.</summary>
public sealed partial class ChallengePreferenceChoosePageView : Component, IPageLayout
{
    public Func<MonthlyChallengeSuite, Task>? onChoosePreference;
    /// <summary>
    /// The choice in progress; it reaches ChallengeSystem only through the callback in OnOk.
    /// </summary>
    public MonthlyChallengeSuite currentType;
    public UIManager uiManager = null!;

    protected override void Start()
    {
        okButton.Pro().AddAsyncListener(OnOk);
        cancelButton.Pro().onClick += OnCancel;
        outsideArea.Pro().onClick += OnCancel;
        // The tab index is cast straight to the suite, so the tabs must stand in the order of the
        // enum values.
        tabBar.onTabChange += index => OnClickPreferenceChooseButton((MonthlyChallengeSuite)index);
    }

    public Task Initialize(Func<MonthlyChallengeSuite, Task> callback)
    {
        onChoosePreference = callback;
        // Read from the stored settings at each opening, so a choice that was cancelled last time
        // does not come back.
        currentType = ChallengeSystem.Instance.config.monthlyChallengeSuite;
        tabBar.currentIndex = (int)currentType;
        tabBar.InitTab();
        ShowDescription();
        uiManager.PopupOver(this, OnCancel);
        return Task.CompletedTask;
    }

    public void OnClickPreferenceChooseButton(MonthlyChallengeSuite type)
    {
        currentType = type;
        ShowDescription();
    }

    public async Task OnOk()
    {
        // The popup stays open until the callback has finished. The challenge page's callback logs
        // its own failures, so the popup closes after those too; an exception that gets through
        // would skip Back.
        if (onChoosePreference != null) await onChoosePreference(currentType);
        uiManager.Back();
    }

    public void OnCancel() => uiManager.Back();
}
