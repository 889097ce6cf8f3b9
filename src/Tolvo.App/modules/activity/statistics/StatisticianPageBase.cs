using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public enum StatisticianPeriod { Weekly = 0, Monthly = 1 }

/// <summary>
/// The statistics page of one activity: a weekly or monthly view, stepped back and forward from the day it opens
/// on, with a strip of days whose marked hours are the hours in which an activity ran. The figures are the
/// service's current period; the page follows the service and redraws whenever it has new figures.
/// </summary>
public abstract class StatisticianPageBase : Component, IPageLayout
{
    public StatisticianPeriod chosenPeriod;
    public LocalDate chosenDate;
    public UIManager uiManager = null!;

    public ScrollView scrollRect = null!;
    public RoundButton returnButton = null!;
    public SegmentedTabs periodTabBar = null!;
    public RoundButton pervPeriodButton = null!;
    public RoundButton nextPeriodButton = null!;
    public Label dateText = null!;
    public Column hourlyPeriodDistributionContent = null!;

    public static readonly SKColor increaseBackgroundColor = Theme.Done;
    public static readonly SKColor decreaseBackgroundColor = Theme.Alert;

    protected abstract string Title { get; }
    protected abstract SKColor Colour { get; }

    /// <summary>The stored records of the activity between two instants.</summary>
    protected abstract Task<IReadOnlyList<ActivityRecordBase>?> FindRecords(Instant start, Instant end);

    /// <summary>The activity's own figures, between the range and the strip.</summary>
    protected abstract UIElement Summary();

    /// <summary>Raised by the service when its figures change.</summary>
    protected abstract event Action? ServiceChanged;

    int refreshes;

    public UIElement Layout() => Page(Colour,
        Header(Title, left: returnButton = BackButton()),
        scrollRect = Scroll(
            periodTabBar = Tabs("周", "月"),
            new Row(
                pervPeriodButton = IconButton(Icon.ChevronLeft),
                new Spacer(),
                dateText = Text("", Style.Body).Named("dateText"),
                new Spacer(),
                nextPeriodButton = IconButton(Icon.ChevronRight))
            { CrossAlign = Align.Center },
            Summary(),
            Distribution()));

    /// <summary>The strip of days with their hours; the sleep page shows its nights instead.</summary>
    protected virtual UIElement Distribution() => Card(
        Text("时段分布", Style.Heading),
        HourScale(),
        hourlyPeriodDistributionContent = new Column { Name = "distribution", Gap = 4 });

    protected override void Start()
    {
        returnButton.OnClick = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        periodTabBar.Changed += i => OnSwitchPeriod((StatisticianPeriod)i);
        pervPeriodButton.OnClick = () => OnSwitchDate(-1);
        nextPeriodButton.OnClick = () => OnSwitchDate(1);
    }

    protected override void OnEnable() => ServiceChanged += OnServiceChanged;

    protected override void OnDisable() => ServiceChanged -= OnServiceChanged;

    void OnServiceChanged()
    {
        if (Node is UIElement { ActiveInHierarchy: true }) OnSwitchDate(0);
    }

    public virtual void Initialize()
    {
        scrollRect.ScrollTo(0);
        periodTabBar.SelectedIndex = 0;
        chosenPeriod = StatisticianPeriod.Weekly;
        chosenDate = DateTimeUtil.Today();
        OnSwitchDate(0);
        uiManager.Forward(this);
        OnInitialize();
        // The figures are fetched afresh at each opening; the page redraws when they come.
        LoadService().Forget("[Statistics] figures not refreshed");
    }

    /// <summary>Asks the activity's service for new figures.</summary>
    protected virtual Task LoadService() => Task.CompletedTask;

    public virtual void OnInitialize() => RefreshData();

    public virtual void RefreshData() { }

    public virtual void OnSwitchPeriod(StatisticianPeriod period)
    {
        chosenPeriod = period;
        OnSwitchDate(0);
    }

    public LocalDate RangeEnd => chosenPeriod == StatisticianPeriod.Weekly ? chosenDate.PlusWeeks(1) : chosenDate.PlusMonths(1);

    public virtual void OnSwitchDate(int dir)
    {
        chosenDate = chosenPeriod == StatisticianPeriod.Weekly ? chosenDate.PlusWeeks(dir) : chosenDate.PlusMonths(dir);
        dateText.Text = DateText(chosenDate) + "  -  " + DateText(RangeEnd);
        RefreshData();
    }

    static string DateText(LocalDate d) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", d.Year, d.Month, d.Day);

    public virtual void OnClosePage() => uiManager.Back();

    /// <summary>The caption of the service's current period.</summary>
    protected string PeriodCaption => chosenPeriod == StatisticianPeriod.Monthly ? "本月" : "本周";

    /// <summary>Whole hours, not wrapped at a day, and the minutes, each with its small unit.</summary>
    public static string HourMinuteText(Duration d)
    {
        var minutes = Math.Max(0, (long)Math.Floor(d.TotalMinutes));
        return string.Format(CultureInfo.InvariantCulture, "{0}<size=65%>时<size=100%>{1}<size=65%>分", minutes / 60, minutes % 60);
    }

    // ---- the strip of days ----

    public int RowCount => chosenPeriod == StatisticianPeriod.Weekly ? 7 : CalendarSystem.Iso.GetDaysInMonth(chosenDate.Year, chosenDate.Month);

    /// <summary>
    /// Fills the rows at once with no marks, reusing those there are, then marks the hours in which the activity
    /// ran, from the records of the range. A request that a newer one overtook leaves the rows to it.
    /// </summary>
    protected async Task RefreshDistribution()
    {
        var version = ++refreshes;
        var n = RowCount;
        var rows = hourlyPeriodDistributionContent.Children.OfType<DistributionRow>().ToList();
        for (var i = rows.Count; i < n; i++)
        {
            var row = new DistributionRow(Colour);
            hourlyPeriodDistributionContent.Add(row);
            rows.Add(row);
        }
        for (var i = n; i < rows.Count; i++) rows[i].Destroy();
        for (var i = 0; i < n; i++) rows[i].SetData(chosenDate.PlusDays(i), []);
        var first = chosenDate;
        IReadOnlyList<ActivityRecordBase> records;
        try
        {
            records = await FindRecords(DateTimeUtil.Instant(first.AtMidnight()), DateTimeUtil.Instant(first.PlusDays(n).AtMidnight())) ?? [];
        }
        catch (Exception e)
        {
            // A failed request marks nothing.
            Log.Warning("[Statistics] records not read: " + e.Message);
            records = [];
        }
        if (version != refreshes || IsDestroyed) return;
        var marks = HoursOf(records);
        for (var i = 0; i < n; i++) rows[i].SetData(first.PlusDays(i), marks.TryGetValue(first.PlusDays(i), out var h) ? h : []);
        OnRangeRecords(records);
    }

    /// <summary>The records of the shown range, once they have been read; an activity's page may draw more from them.</summary>
    protected virtual void OnRangeRecords(IReadOnlyList<ActivityRecordBase> records) { }

    /// <summary>By local day, the hours touched by a record of the activity.</summary>
    static Dictionary<LocalDate, HashSet<int>> HoursOf(IReadOnlyList<ActivityRecordBase> records)
    {
        var marks = new Dictionary<LocalDate, HashSet<int>>();
        foreach (var record in records)
        {
            var start = DateTimeUtil.Local(record.startTime);
            var end = DateTimeUtil.Local(record.endTime);
            for (var hour = new LocalDateTime(start.Year, start.Month, start.Day, start.Hour, 0); hour <= end; hour = hour.PlusHours(1))
            {
                if (!marks.TryGetValue(hour.Date, out var set)) marks[hour.Date] = set = [];
                set.Add(hour.Hour);
            }
        }
        return marks;
    }

    static Row HourScale()
    {
        var scale = new Row { Gap = 0 };
        scale.Add(new Spacer(DistributionRow.DateWidth));
        foreach (var h in new[] { "0", "6", "12", "18", "24" })
        {
            scale.Add(Text(h, Style.Caption.WithColor(Theme.TextSecondary)));
            if (h != "24") scale.Add(new Spacer());
        }
        return scale;
    }

    /// <summary>One day of the strip: its date and a cell for each hour, marked when the activity ran then.</summary>
    public sealed class DistributionRow : Row
    {
        public const float DateWidth = 90;
        readonly SKColor hasDataColor;
        readonly Label date;
        readonly Box[] cells = new Box[24];

        public DistributionRow(SKColor hasDataColor)
        {
            this.hasDataColor = hasDataColor;
            Gap = 2;
            CrossAlign = Align.Center;
            Add(date = new Label("", Style.Caption.WithColor(Theme.TextSecondary)) { Width = DateWidth, Literal = true });
            for (var i = 0; i < 24; i++) Add(cells[i] = new Box { Height = 16, Flex = 1, Fill = Theme.Track, Corners = new Corners(3) });
        }

        public string DateLabel => date.Text;

        public IEnumerable<int> MarkedHours => Enumerable.Range(0, 24).Where(i => cells[i].Fill == hasDataColor);

        /// <summary>Every hour not listed is cleared.</summary>
        public void SetData(LocalDate day, IReadOnlyCollection<int> hours)
        {
            date.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", day.Month, day.Day);
            for (var i = 0; i < 24; i++) cells[i].Fill = hours.Contains(i) ? hasDataColor : Theme.Track;
        }
    }
}

/// <summary>
/// A statistics page fed by one activity's service: its stored records, its redraws, and the half of its figures
/// (the week or the month) that the page shows.
/// </summary>
public abstract class StatisticianPageBase<R, P> : StatisticianPageBase where R : ActivityRecordBase, new() where P : PeriodInfo, new()
{
    protected abstract ActivityService<R, P> Service { get; }

    /// <summary>The service's figures of the chosen period kind; none before its first load.</summary>
    protected ActivityServiceData<R, P>? ChosenData => chosenPeriod == StatisticianPeriod.Monthly ? Service.monthData : Service.weekData;

    protected override event Action? ServiceChanged
    {
        add => Service.Changed += value;
        remove => Service.Changed -= value;
    }

    protected override async Task<IReadOnlyList<ActivityRecordBase>?> FindRecords(Instant start, Instant end) =>
        await ApiClient.Activity.FindAll<R>(start, end);

    protected override Task LoadService() => Service.RefreshData();
}
