using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.Habits;

/// <summary>
/// Every goal in two sections, running and completed, with the way to each goal's statistics. A check-in here
/// makes up today's; a deleted goal leaves the list for good.
/// </summary>
public sealed class HabitHistoryPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public List<HabitCheckInGoal> dataList = [];
    public Action? onOpenPage, onClosePage;
    public HabitEditPageView? habitEditPage;
    public HabitRewardPageView? habitRewardPage;
    public HabitStatisticPage? habitStatisticPage;

    public Column unCompletedHabitItemContent = null!, completedHabitItemContent = null!;
    public UIElement nonMissionText = null!, sections = null!, unCompletedTitle = null!, completedTitle = null!;
    public ScrollView scrollView = null!;

    public IEnumerable<HabitItemController> Rows(bool completed) =>
        (completed ? completedHabitItemContent : unCompletedHabitItemContent).Children.OfType<UIElement>()
        .Select(e => e.GetComponent<HabitItemController>()).OfType<HabitItemController>();

    public UIElement Layout()
    {
        unCompletedHabitItemContent = new Column { Name = "Running", Gap = Theme.GapSmall, AlignSelf = Align.Stretch };
        completedHabitItemContent = new Column { Name = "Completed", Gap = Theme.GapSmall, AlignSelf = Align.Stretch };
        sections = Stack(unCompletedTitle = SectionTitle("进行中"), unCompletedHabitItemContent,
            completedTitle = SectionTitle("已完成"), completedHabitItemContent);
        scrollView = Scroll(sections);
        nonMissionText = EmptyState(Illustration.Sprout, HabitMainPageView.EmptyText);
        return Page(Theme.Accent, Header("习惯记录", BackButton(ClosePage)), new UIElement(scrollView, nonMissionText) { Name = "Body", Flex = 1 });
    }

    public async Task Initialize()
    {
        dataList = await HabitCheckInManager.Instance.Find();
        uiManager.ForwardOver(this, ClosePage);
        LoadHabitItems();
        onOpenPage?.Invoke();
    }

    protected override void FixedUpdate() => scrollView.Interactable = TodoAndHabitPageUIController.historyPageScrollViewEnable;

    public void LoadHabitItems()
    {
        foreach (var child in unCompletedHabitItemContent.Children.Concat(completedHabitItemContent.Children).ToList()) child.Destroy();
        nonMissionText.SetActive(dataList.Count == 0);
        sections.SetActive(dataList.Count > 0);
        foreach (var goal in dataList)
            (goal.isCompleted ? completedHabitItemContent : unCompletedHabitItemContent)
                .Add(HabitItemController.Create(goal, OnItemEdit, OnItemCheckIn, OnItemDelete, OnOpenStatisticPage).Node);
        // A section with no goal in it shows no heading either.
        unCompletedTitle.SetActive(dataList.Any(g => !g.isCompleted));
        completedTitle.SetActive(dataList.Any(g => g.isCompleted));
    }

    public void OnItemEdit(HabitItemController row)
    {
        if (habitEditPage == null) return;
        habitEditPage.EditCurrentGoal(row.habitData);
        habitEditPage.InitializeFunc(LoadHabitItems, null);
    }

    public void OnOpenStatisticPage(HabitCheckInGoal goal) => habitStatisticPage?.Initialize(goal);

    /// <summary>Makes up today's check-in; "补卡成功" only once the backend has it.</summary>
    public async Task<bool> OnItemCheckIn(HabitItemController row)
    {
        var goal = row.habitData;
        if (goal.IsCompleteTargetDay(DateTimeUtil.Now))
        {
            Overlays.Current?.Toast("今日已达成补卡次数", 1.5f);
            return false;
        }
        try
        {
            await HabitCheckInManager.Instance.AddRecord(goal, DateTimeUtil.Now);
        }
        catch (Exception e)
        {
            Log.Error("history habit item " + goal.target + " check in error " + e);
            return false;
        }
        if (goal.isCompleted) habitRewardPage?.Initialize(goal);
        else if (goal.IsCompleteTargetDay(DateTimeUtil.Now)) Overlays.Current?.Toast("今日'" + goal.target + "'打卡任务已完成", 1.5f);
        else Overlays.Current?.Toast("补卡成功", 1.5f);
        return true;
    }

    public async Task<bool> OnItemDelete(HabitItemController row)
    {
        var goal = row.habitData;
        if (goal.isSpecial)
        {
            await HabitMainPageView.Ask("删除", "特殊打卡，无法删除");
            return false;
        }
        if (!await HabitMainPageView.Ask("删除", "确定要删除该习惯养成项目吗？")) return false;
        try
        {
            await HabitCheckInManager.Instance.Delete(goal).ShowLoading();
        }
        catch (Exception e)
        {
            Overlays.Current?.Toast("删除失败", 1.5f);
            Log.Error("history habit item " + goal.target + " delete error " + e);
            return false;
        }
        dataList.Remove(goal);
        return true;
    }

    public void ClosePage()
    {
        onClosePage?.Invoke();
        uiManager.Back();
    }
}

/// <summary>One goal's figures and a month calendar of the days with a check-in.</summary>
public sealed class HabitStatisticPage : Component, IPageLayout
{
    public enum ChosenDateSwitchType { Month = 0, Year = 1 }

    public UIManager uiManager = null!;
    public ChosenDateSwitchType chosenDateSwitchType;
    public LocalDate chosenDate;
    public HabitCheckInGoal habitData = new();

    public Label habitNameText = null!, chosenDateText = null!, totalCheckInDaysText = null!, largestContinuousCheckInDaysText = null!,
        checkInCompletionText = null!, checkInDaysCompletionText = null!;
    public ProgressScrollBar checkInCountCompletionProgressBar = null!, checkInDaysCompletionProgressBar = null!;
    public SegmentedTabs chooseDateTabBar = null!;
    public RoundButton prevPeriodButton = null!, nextPeriodButton = null!, closeButton = null!;
    public readonly List<CalendarDay> days = [];

    /// <summary>One cell of the calendar: a day of the month, ringed and filled when it has a check-in, or blank.</summary>
    public sealed class CalendarDay : Box
    {
        public LocalDate? date;
        public bool checkedIn;
        readonly Label dayText;
        readonly Box checkinStatusImage;

        public CalendarDay()
        {
            Name = "Day";
            Height = Theme.MinTouch;
            Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center };
            checkinStatusImage = new Box
            {
                Name = "Status", IgnoreLayout = true, Anchor = Anchors.Center, Width = Theme.MinTouch - 8, Height = Theme.MinTouch - 8,
                Corners = Corners.Pill, Fill = Theme.Accent, BlocksHits = false,
            };
            Add(checkinStatusImage, dayText = Text("", Style.Body));
            checkinStatusImage.SetActive(false);
        }

        public void Initialize(LocalDate day, bool hasCheckIn)
        {
            date = day;
            checkedIn = hasCheckIn;
            dayText.SetActive(true);
            dayText.Text = day.Day.ToString(CultureInfo.InvariantCulture);
            dayText.Color = hasCheckIn ? Theme.TextOnColour : Theme.Text;
            checkinStatusImage.SetActive(hasCheckIn);
            if (hasCheckIn)
            {
                // "CheckIn": the mark grows into place.
                checkinStatusImage.Scale = new System.Numerics.Vector2(0.6f);
                _ = checkinStatusImage.ScaleTo(1f, 0.2f);
            }
        }

        public void InitializeNull()
        {
            date = null;
            checkedIn = false;
            dayText.SetActive(false);
            checkinStatusImage.SetActive(false);
        }
    }

    public UIElement Layout()
    {
        for (var i = 0; i < 42; i++) days.Add(new CalendarDay());
        chooseDateTabBar = Tabs("按月", "按年");
        chooseDateTabBar.Changed += OnSwitchChosenDateSwitchType;
        var headings = new[] { "一", "二", "三", "四", "五", "六", "日" }
            .Select(d => (Node)Centred(Text(d, Style.Caption.WithColor(Theme.TextSecondary)))).ToArray();
        return Page(Theme.Accent,
            Header(habitNameText = Text("", Style.Heading), closeButton = BackButton(OnClose)),
            Scroll(
                Row(
                    Grow(Card(Text("累计打卡", Style.Caption.WithColor(Theme.TextSecondary)), totalCheckInDaysText = Text("", Style.Figure))),
                    Grow(Card(Text("最长连续打卡", Style.Caption.WithColor(Theme.TextSecondary)), largestContinuousCheckInDaysText = Text("", Style.Figure)))),
                Card(
                    Completion("打卡次数完成度", checkInCompletionText = Text("", Style.Figure), checkInCountCompletionProgressBar = Bar()),
                    Completion("打卡天数完成度", checkInDaysCompletionText = Text("", Style.Figure), checkInDaysCompletionProgressBar = Bar())),
                chooseDateTabBar,
                Row(prevPeriodButton = IconButton(Icon.ChevronLeft, () => OnSetPeriod(-1)), Grow(Centred(chosenDateText = Text("", Style.Label))),
                    nextPeriodButton = IconButton(Icon.ChevronRight, () => OnSetPeriod(1))),
                Card(new Grid(7, headings), new Grid(7, days.Cast<Node>().ToArray()))));
    }

    static ProgressScrollBar Bar() => new(Theme.Accent, 900) { AlignSelf = Align.Stretch };

    static Column Completion(string title, Label value, ProgressScrollBar bar) =>
        new(Row(Grow(Text(title, Style.Body)), value), bar) { Gap = Theme.GapSmall, AlignSelf = Align.Stretch };

    public void OnSwitchChosenDateSwitchType(int type) => chosenDateSwitchType = (ChosenDateSwitchType)type;

    static Box Centred(Node child) => new(child) { Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center } };

    static T Grow<T>(T element) where T : UIElement
    {
        element.Flex = 1;
        return element;
    }

    public void Initialize(HabitCheckInGoal goal)
    {
        habitData = goal;
        chosenDate = DateTimeUtil.LocalDay(DateTimeUtil.Now);
        uiManager.ForwardOver(this, OnClose);
        chooseDateTabBar.SelectedIndex = (int)chosenDateSwitchType;
        OnSetPeriod(0);
        RefreshUI();
    }

    public void OnSetPeriod(int dir)
    {
        chosenDate = chosenDateSwitchType == ChosenDateSwitchType.Year ? chosenDate.PlusYears(dir) : chosenDate.PlusMonths(dir);
        chosenDateText.Text = $"{chosenDate.Year}年{chosenDate.Month}月";
        OnLoadCalendarItem();
    }

    /// <summary>Six weeks from Monday; the month's first day falls in its weekday's column.</summary>
    public void OnLoadCalendarItem()
    {
        var first = new LocalDate(chosenDate.Year, chosenDate.Month, 1);
        var lead = (int)first.DayOfWeek - 1;
        var length = DateTimeUtil.Days(new YearMonth(first.Year, first.Month));
        var marked = habitData.records.Select(r => DateTimeUtil.LocalDay(r.time)).ToHashSet();
        for (var i = 0; i < days.Count; i++)
        {
            var n = i - lead;
            if (n < 0 || n >= length) days[i].InitializeNull();
            else days[i].Initialize(first.PlusDays(n), marked.Contains(first.PlusDays(n)));
        }
    }

    public void RefreshUI()
    {
        var g = habitData;
        habitNameText.Text = g.target;
        var checkInDays = g.GetCheckInDays();
        totalCheckInDaysText.Text = $"{checkInDays}天";
        largestContinuousCheckInDaysText.Text = $"{g.FindContinuousMaxDaysNum()}天";
        // A period of no length has no share to show; it reads like a goal without end.
        if (g.isInfinite || g.totalDays <= 0)
        {
            checkInCompletionText.Text = checkInDaysCompletionText.Text = "无期限";
            checkInCountCompletionProgressBar.Progress = checkInDaysCompletionProgressBar.Progress = 0;
            return;
        }
        var ratio = g.allCheckInCount / (float)(g.totalDays * g.targetCountPerDay);
        checkInCompletionText.Text = ratio.ToString("P2", CultureInfo.GetCultureInfo("zh-CN"));
        checkInCountCompletionProgressBar.Progress = Math.Clamp(ratio, 0, 1);
        checkInDaysCompletionText.Text = $"{checkInDays}/{g.totalDays}";
        checkInDaysCompletionProgressBar.Progress = Math.Clamp(checkInDays / (float)g.totalDays, 0, 1);
    }

    public void OnClose() => uiManager.Back();
}
