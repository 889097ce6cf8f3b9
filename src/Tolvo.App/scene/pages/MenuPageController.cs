using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The list tab: a strip of four days (yesterday to the day after tomorrow), the chosen day's open to-dos, every
/// habit goal with its check-in, today's coin progress of the three cabins, and the ways to the to-do page, the activities, the challenges, the
/// achievements and the month calendar. Days are days of the device's zone, not the app day.
/// </summary>
public sealed partial class MenuPageController : Component, IPageLayout, IScreenPage
{
    public const string LoadErrorText = "Error";

    int _offsetDays;

    /// <summary>The refresh now running; an older one adds no rows once a newer one has begun.</summary>
    int refresh;

    /// <summary>The habit load now running: habits wait for the backend, so an overtaken answer is dropped.</summary>
    int habitRefresh;

    /// <summary>The habit goals, fetched from the backend; the habit pages' manager by default.</summary>
    public Func<Task<List<HabitCheckInGoal>>> FindHabits = () => HabitCheckInManager.Instance.Find();

    /// <summary>Adds one check-in to a goal at an instant.</summary>
    public Func<HabitCheckInGoal, NodaTime.Instant, Task> AddHabitRecord = (g, t) => HabitCheckInManager.Instance.AddRecord(g, t);

    public event Action? onOpenPage, onClosePage;

    public UIManager uiManager = null!;
    public FastTodoMainPageView? fastTodoPage;
    public MenuCalendarPageController calendarPage = null!;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>The chosen day as days from today; setting it reloads the lists.</summary>
    public int offsetDays
    {
        get => _offsetDays;
        set
        {
            _offsetDays = value;
            RefreshMenuUI().Forget("[MenuPage] refresh failed");
        }
    }

    /// <summary>The way "{0:P0}" is written here: "50%", the sign against the figure.</summary>
    public static readonly NumberFormatInfo PercentFormat = new()
    {
        PercentPositivePattern = 1, PercentNegativePattern = 1, PercentSymbol = "%", PercentDecimalDigits = 0,
    };

    static LocalDate Today => DateTimeUtil.LocalDay(DateTimeUtil.now);

    protected override void OnDestroy() => TodoManager.Saved -= OnTodosSaved;

    void OnTodosSaved() => RefreshMenuUI().Forget("[MenuPage] refresh failed");

    protected override void Start()
    {
        // Every page that changes a to-do (the quick add, the list, a finished activity) brings the hub up to date.
        TodoManager.Saved += OnTodosSaved;
        closeButton.Pro().onClick += () => Fire(UserStateEvent.Back);
        openTodoPageButton.Pro().onClick += () => Fire(UserStateEvent.CheckTodo);
        openExercisePageButton.Pro().onClick += () => OpenExercisePage().Forget("[MenuPage] exercise");
        openFocusPageButton.Pro().onClick += () => OpenFocusPage().Forget("[MenuPage] focus");
        openSleepPageButton.Pro().onClick += () => OpenSleepPage().Forget("[MenuPage] sleep");
        openChallengePageButton.Pro().onClick += OpenChallengePage;
        openAccomplishmentPageButton.Pro().onClick += OpenAccomplishmentPage;
        openCalendarPageButton.Pro().onClick += () => OpenCalendarPage().Forget("[MenuPage] calendar");
        // The strip's own taps move its highlight; the chosen day follows it.
        chosenDayTabbar.onTabChange += index =>
        {
            if (index - 1 == _offsetDays) return;
            _offsetDays = index - 1;
            RefreshMenuUI().Forget("[MenuPage] refresh failed");
        };
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[MenuPage] opening failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public async Task Initialize()
    {
        onOpenPage?.Invoke();
        uiManager.Forward(this, isMenu: true);
        await Frame.NextFrame();
        _offsetDays = 0;
        RefreshMenuUI().Forget("[MenuPage] refresh failed");
        chosenDayTabbar.currentIndex = 1;
        chosenDayTabbar.InitTab();
        layoutScrollRect.NormalizedPosition = 1;
        var coins = DailyActivityInfo.Current;
        exerciseTargetText.Text = CoinProgress("今日运动舱金币获取进度{0:P0}", coins.ExerciseCoin, ActivityType.Exercise);
        focusTargetText.Text = CoinProgress("今日专注舱金币获取进度{0:P0}", coins.FocusCoin, ActivityType.Focus);
        sleepTargetText.Text = CoinProgress("今日休息舱金币获取进度{0:P0}", coins.SleepCoin, ActivityType.Sleep);
        var today = Today;
        yesterdayDayText.Text = DayNumber(today.PlusDays(-1));
        todayDayText.Text = DayNumber(today);
        tomorrowDayText.Text = DayNumber(today.PlusDays(1));
        theDayAfterTomorrowDayText.Text = DayNumber(today.PlusDays(2));
    }

    /// <summary>A cabin's coins today over its cap, unclamped, as a whole percentage.</summary>
    public static string CoinProgress(string format, int coins, ActivityType type) =>
        string.Format(PercentFormat, format, coins / (double)DailyActivityInfo.GetMaxRewardCoin(type));

    static string DayNumber(LocalDate day) => day.Day.ToString(CultureInfo.InvariantCulture);

    public void OnClosePage()
    {
        onClosePage?.Invoke();
        uiManager.CloseAllPages();
    }

    public async Task RefreshMenuUI()
    {
        await Task.WhenAll(LoadTodoItem(), LoadHabitItem());
        RebuildRectTransform().Forget("[MenuPage] layout rebuild failed");
    }

    /// <summary>Every habit goal, whatever the chosen day; with none the section is hidden.</summary>
    public async Task LoadHabitItem()
    {
        var mine = ++habitRefresh;
        ClearHabitRows();
        var goals = await FindHabits();
        // A newer load has cleared the list since and fills it itself: these rows would be a second copy.
        if (mine != habitRefresh) return;
        ClearHabitRows();
        habitSection.SetActive(goals.Count > 0);
        foreach (var goal in goals) AddHabitRow(Modules.Todo.Habits.MenuPageHabitItem.Create(goal, OnHabitItemClick));
    }

    /// <summary>Checks a goal in now; a failure is logged and the row keeps its count.</summary>
    public async Task<bool> OnHabitItemClick(HabitCheckInGoal data)
    {
        try
        {
            await AddHabitRecord(data, DateTimeUtil.now);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("menu page habit checkin error " + e);
            return false;
        }
    }

    public async Task RebuildRectTransform()
    {
        foreach (var rect in rebuildTransform)
        {
            await Frame.NextFrame();
            rect.LayoutNow();
        }
    }

    public async Task LoadTodoItem()
    {
        var mine = ++refresh;
        ClearTodoRows();
        var from = Today.PlusDays(_offsetDays);
        try
        {
            await LoadTodoItemAsync(from, from.PlusDays(1), mine).ShowLoading(null, 2f);
        }
        catch (Exception e)
        {
            Log.Error("menu page load todo item error " + e);
            Overlays.Current?.Toast(LoadErrorText, 1.5f);
        }
    }

    public Task LoadTodoItemAsync(LocalDate from, LocalDate to) => LoadTodoItemAsync(from, to, refresh);

    Task LoadTodoItemAsync(LocalDate from, LocalDate to, int mine)
    {
        foreach (var group in TodoManager.Instance.GetInfo(from, to, 0, int.MaxValue).OrderBy(g => g.date))
        {
            foreach (var todo in group.items)
            {
                // A newer refresh has cleared the list and fills it itself.
                if (mine != refresh) return Task.CompletedTask;
                if (todo.isCompleted) continue;
                AddTodoRow(TodoItemInMenuPage.Create(todo, OnTodoItemClick, OnTodoItemComplete));
            }
        }
        return Task.CompletedTask;
    }

    public void OnTodoItemClick(TodoItem currentItemInfo)
    {
        if (fastTodoPage == null) return;
        fastTodoPage.InitializeAction(uiManager.Back, uiManager.Back, uiManager.Back);
        fastTodoPage.InitializeWhenModifyCurrent(currentItemInfo);
    }

    /// <summary>Ticks a to-do off; on failure its row takes the tick back and the list is left as it was.</summary>
    public async Task<bool> OnTodoItemComplete(TodoItem todoItem)
    {
        bool done;
        try
        {
            done = await TodoManager.Instance.SetComplete(todoItem, true).ShowLoading(null, 2f);
        }
        catch (Exception e)
        {
            Log.Error("menu page todo item complete error " + e);
            done = false;
        }
        if (!done)
        {
            RowOf(todoItem)?.completionTip.SetActive(false);
            return false;
        }
        RefreshMenuUI().Forget("[MenuPage] refresh failed");
        UpdateTodoWidget();
        return true;
    }

    public static void UpdateTodoWidget()
    {
        try
        {
            NativeSDKReal.SetTodoWidgetData(TodoManager.Instance.GetDayItems(DateTimeUtil.Today()));
        }
        catch (Exception e)
        {
            Log.Error("menu page update todo widget error " + e);
        }
    }

    public void OpenChallengePage() => Fire(UserStateEvent.ToChallengePage);

    public void OpenAccomplishmentPage() => Fire(UserStateEvent.ToAchievementPage);

    public Task OpenCalendarPage() => calendarPage.Initialize();

    public Task OpenExercisePage() => LeaveFor(UserStateEvent.PrepareExercise);

    public Task OpenFocusPage() => LeaveFor(UserStateEvent.PrepareFocus);

    public Task OpenSleepPage() => LeaveFor(UserStateEvent.PrepareSleep);

    /// <summary>The hub closes, the cabin chooser opens, and half a second later the activity's preparation.</summary>
    async Task LeaveFor(UserStateEvent prepare)
    {
        Fire(UserStateEvent.Back);
        Fire(UserStateEvent.ToChoosePage);
        await Frame.Delay(0.5);
        Fire(prepare);
    }
}
