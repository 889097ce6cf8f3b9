using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.CheckIn;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;

/// <summary>
/// The monthly sign-in calendar. Cell k holds the k-th check-in of the month and shows its reward; the one button
/// checks in for today or, once today is done, makes up a missed day for one make-up card.
/// </summary>
public sealed partial class SigninPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>How long a tap on the button shuts out the next one.</summary>
    public static readonly Duration CheckInGuard = Duration.FromMilliseconds(2000);

    public bool todayIsMakeUpCheckIn;
    public bool checking;
    public UIManager uiManager = null!;
    public SigninChecker? checker;

    /// <summary>Puts the page into a stack and makes it the sign-in screen.</summary>
    public static SigninPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new SigninPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.SigninView, page);
        return page;
    }

    protected override void Start()
    {
        closeButton.Pro().onClick += OnClickClosePageButton;
        checkInButton.Pro().AddAsyncListener(OnCheckIn);
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.SigninView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => OpenOrGoBack().Forget("[Signin] opening the page failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    /// <summary>
    /// A page that cannot load would leave the screen state without a page, and the launch pages after it waiting:
    /// say so and leave the state.
    /// </summary>
    async Task OpenOrGoBack()
    {
        try
        {
            await Initialize();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Signin] opening the sign-in page failed");
            ToastController.Instance.Show("签到信息加载失败，请稍后再试");
            UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        }
    }

    public async Task Initialize()
    {
        checking = false;
        // A table that failed to load at sign-in is read again here, so the calendar can still be drawn.
        if (CheckInManager.CheckInRewards.Count == 0) await CheckInManager.Instance.Init();
        else await CheckInManager.Instance.RefreshData();
        todayIsMakeUpCheckIn = await TodayHasRecord();
        RefreshSummary();
        uiManager.Popup(this);
        RebuildCells();
    }

    public void OnClosePage()
    {
        checker?.Check().Forget("[Signin] red-dot check failed");
        uiManager.Back();
    }

    public void OnClickOpenPageButton() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToSigninPage);

    public void OnClickClosePageButton() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);

    static Task<bool> TodayHasRecord() => TolvoApi.ApiClient.CheckIn.IsMakeUpCheckIn(CheckInManager.Today);

    /// <summary>The month's count and the button: open while fewer check-ins than days so far.</summary>
    void RefreshSummary()
    {
        var month = CheckInManager.Instance.currentMonthData ?? MonthlyCheckInData.Create(new YearMonth(CheckInManager.Today.Year, CheckInManager.Today.Month), []);
        totalSigninDaysCountText.Text = "— 已累计签到 " + string.Format(CultureInfo.InvariantCulture, "<size=120%>{0}</size>", month.checkInCount) + " 天 —";
        var open = month.checkInCount < CheckInManager.Today.Day;
        checkInButton.Colour = open ? canCheckInColor : cannotCheckInColor;
        checkInButton.Disabled = !open;
        checkInButton.Label.Text = !open ? "已全部签到" : todayIsMakeUpCheckIn ? "点击补签" : "点击签到";
    }

    /// <summary>The state of each day's cell: filled slots are done, the first empty one up to today is open.</summary>
    public static SigninAwardItemController.UIState[] CellStates(MonthlyCheckInData month, LocalDate today, bool todayIsMakeUp)
    {
        var states = new SigninAwardItemController.UIState[month.daysInMonth + 1];
        var openGiven = false;
        for (var d = 1; d <= month.daysInMonth; d++)
        {
            if (month.records[d] != null) states[d] = SigninAwardItemController.UIState.HasCheckIn;
            else if (!openGiven && d <= today.Day)
            {
                openGiven = true;
                states[d] = todayIsMakeUp ? SigninAwardItemController.UIState.CanMakeUpCheckIn : SigninAwardItemController.UIState.CanCheckIn;
            }
            else states[d] = SigninAwardItemController.UIState.CannotCheckIn;
        }
        return states;
    }

    /// <summary>Rebuilds every cell; a day number without a reward ends the rebuild there and is logged.</summary>
    void RebuildCells()
    {
        ClearCells();
        var month = CheckInManager.Instance.currentMonthData ?? MonthlyCheckInData.Create(new YearMonth(CheckInManager.Today.Year, CheckInManager.Today.Month), []);
        var today = CheckInManager.Today;
        var states = CellStates(month, today, todayIsMakeUpCheckIn);
        for (var d = 1; d <= month.daysInMonth; d++)
        {
            if (!CheckInManager.CheckInRewards.TryGetValue(d, out var effect))
            {
                Log.Error("[Signin] the reward table has no reward for day " + d);
                return;
            }
            AddCell().Initialize(month.records[d], effect, new LocalDate(today.Year, today.Month, d), states[d]);
        }
    }

    public async Task OnCheckIn()
    {
        if (checking) return;
        checking = true;
        Timers.After(CheckInGuard, () => checking = false);
        var makeUp = todayIsMakeUpCheckIn;
        if (makeUp)
        {
            var ensured = await Inventory.EnsureGameItemWithUI(CheckInManager.MakeUpCardId, 1);
            if (!ensured.isEnough) return;
            if (!ensured.didBuy && !await DialogController.Instance.ShowAsync("补签", "即将使用1张补签卡进行补签，是否继续？", "确定", "取消")) return;
        }
        IEffect? reward = null;
        try
        {
            reward = await CheckInManager.Instance.CheckIn(CheckInManager.Today, makeUp).ShowLoading();
            if (reward == null) Log.Error("Effect is null");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("check in error: check in button click too often");
            Log.Exception(e, "[Signin] the check-in failed");
        }
        if (reward != null)
        {
            var info = reward.GetInfo();
            SeveralAwardsController.Instance.OnGain([new(info.itemName, info.description, info.imageId, info.count ?? 1, null)])
                .Forget("[Signin] reward popup failed");
        }
        await CheckInManager.Instance.RefreshData();
        todayIsMakeUpCheckIn = await TodayHasRecord();
        RebuildCells();
        RefreshSummary();
    }
}

/// <summary>
/// The red dot of the home screen's calendar button: shown while today's check-in is still open. It looks when the
/// home screen appears and again whenever the sign-in page closes; a failed look leaves the dot as it was.
/// </summary>
public sealed class SigninChecker : UI.Widgets.ComponentNewerChecker
{
    public Tolvo.Engine.UI.UIElement? tipIcon;

    public override async Task Check()
    {
        await CheckInManager.Instance.RefreshData();
        var done = await TolvoApi.ApiClient.CheckIn.IsMakeUpCheckIn(CheckInManager.Today);
        if (tipIcon is { IsDestroyed: false }) tipIcon.SetActive(!done);
    }
}
