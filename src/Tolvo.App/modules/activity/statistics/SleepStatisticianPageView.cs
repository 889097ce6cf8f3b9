/*
 * Draws one row per night, coloured by bedtime, for the range that starts at chosenDate.
 * RefreshData starts RefreshNights, which reads the sleeps, groups them by night and rebuilds the
 * rows. Each SleepDailyDataItem shows one night and gets its colour from ColourOf, which blends
 * between fixed colours around midnight. NightOf decides which night a bedtime belongs to, and the
 * noon-to-noon query must agree with it.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The sleep page: the nights of the shown range, each coloured by when the user went to bed, from early through
/// regular to late, read from the stored sleeps; and a short introduction of the colours.
/// </summary>
public sealed class SleepStatisticianPageView : StatisticianPageBase<SleepRecord, SleepPeriodInfo>
{
    /// <summary>Hours either side of midnight that still count as a regular bedtime.</summary>
    public const int Tolerance = 3;

    public Column sleepDailyDataItemContent = null!;
    public Box introductionPage = null!;
    public RoundButton openIntroductionPageButton = null!;
    /// <summary>
    /// Number of the latest refresh; a refresh that finds a higher number after its read gives up.
    /// </summary>
    int loads;

    protected override string Title => "睡眠统计";
    protected override SKColor Colour => Theme.Sleep;

    protected override ActivityService<SleepRecord, SleepPeriodInfo> Service => SleepManager.Instance.service;

    /// <summary>The nights are read from the stored sleeps themselves; the service's figures are not shown.</summary>
    protected override Task LoadService() => Task.CompletedTask;

    /// <summary>
    /// The hours in the legend are fixed text that matches Tolerance: 24 - 3 is 21 o'clock and 3 is
    /// three in the morning. Change them together.
    /// </summary>
    protected override UIElement Summary() => new Column(
        new Row(
            Text("入睡时间", Style.Heading),
            new Spacer(),
            openIntroductionPageButton = IconButton(Icon.Info))
        { CrossAlign = Align.Center },
        introductionPage = Hidden(Card(
            Legend(SleepDailyDataItem.earlyColor, "早睡：21点以前"),
            Legend(SleepDailyDataItem.regularColor, "规律：零点前后"),
            Legend(SleepDailyDataItem.lateColor, "晚睡：凌晨3点以后"))))
    { Gap = Theme.GapSmall };

    protected override UIElement Distribution() => Card(sleepDailyDataItemContent = new Column { Name = "nights", Gap = 4 });

    protected override void Start()
    {
        base.Start();
        openIntroductionPageButton.OnClick = () => introductionPage.SetActive(!introductionPage.ActiveSelf);
    }

    /// <summary>
    /// Returns the box it hides, so that it can wrap an element inside the layout expression.
    /// </summary>
    static Box Hidden(Box box)
    {
        box.SetActive(false);
        return box;
    }

    static Row Legend(SKColor colour, string text) => new(
        new Box { Width = 16, Height = 16, Fill = colour, Corners = new Corners(8) },
        Text(text, Style.Caption.WithColor(Theme.TextSecondary)))
    { Gap = Theme.GapSmall, CrossAlign = Align.Center };

    public override void RefreshData() => RefreshNights().Forget("[Statistics] nights failed");

    /// <summary>One row a night of the range, coloured by the first bedtime of that night.</summary>
    async Task RefreshNights()
    {
        var version = ++loads;
        // Date and row count are copied before the await, so the query and the rows drawn later
        // cover the same nights even if the user changes the range meanwhile.
        var first = chosenDate;
        var n = RowCount;
        IReadOnlyList<ActivityRecordBase>? sleeps = null;
        try
        {
            // Noon to noon fits NightOf: seven nights from 1 March run to noon on 8 March, so a
            // bedtime at 00:30 on 8 March is still read for the night of the 7th.
            sleeps = await FindRecords(DateTimeUtil.Instant(first.At(new LocalTime(12, 0))), DateTimeUtil.Instant(first.PlusDays(n).At(new LocalTime(12, 0))));
        }
        catch (Exception e)
        {
            // After a failed read sleeps stays null, and every night is drawn as one without data.
            Log.Warning("[Statistics] sleeps not read: " + e.Message);
        }
        // Checked before the page is touched: a newer refresh will draw its own rows, and a
        // destroyed page must not be changed.
        if (version != loads || IsDestroyed) return;
        // Sorting comes before grouping because GroupBy keeps the order within a group, which
        // makes First the earliest. Sleeps at 22:50 and 02:10 of one night show 22:50.
        var bedtimes = (sleeps ?? []).Select(s => DateTimeUtil.Local(s.startTime)).OrderBy(t => t)
            .GroupBy(SleepDailyDataItem.NightOf).ToDictionary(g => g.Key, g => g.First());
        sleepDailyDataItemContent.DestroyChildren();
        for (var i = 0; i < n; i++)
        {
            var night = first.PlusDays(i);
            var item = new SleepDailyDataItem(night);
            item.SetData(bedtimes.TryGetValue(night, out var t) ? t : null, Tolerance);
            sleepDailyDataItemContent.Add(item);
        }
    }
}

/// <summary>One night: its date, the bedtime, and a bar coloured by how early or late that was.</summary>
public sealed class SleepDailyDataItem : Row
{
    public static readonly SKColor regularColor = Theme.Done;
    public static readonly SKColor earlyColor = Theme.Sleep;
    public static readonly SKColor lateColor = Theme.Alert;
    public static readonly SKColor noDataColor = Theme.Track;

    public LocalDateTime? sleepDateTime;
    readonly Label time;
    readonly Box sleepQualityImage;

    public SleepDailyDataItem(LocalDate night)
    {
        Gap = Theme.GapSmall;
        CrossAlign = Align.Center;
        Add(new Label(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", night.Month, night.Day), Style.Caption.WithColor(Theme.TextSecondary)) { Width = 90, Literal = true },
            sleepQualityImage = new Box { Height = 16, Flex = 1, Fill = noDataColor, Corners = new Corners(4) },
            time = new Label("--:--", Style.Caption) { Width = 90, Literal = true });
    }

    public SKColor Colour => sleepQualityImage.Fill;

    /// <summary>A bedtime before noon belongs to the night before.</summary>
    public static LocalDate NightOf(LocalDateTime t) => t.Hour < 12 ? t.Date.PlusDays(-1) : t.Date;

    /// <summary>
    /// Null resets the row to its dashes and the no-data colour; x is the tolerance in hours passed
    /// on to ColourOf.
    /// </summary>
    public void SetData(LocalDateTime? s, int x)
    {
        sleepDateTime = s;
        time.Text = s is { } at ? at.ToString("HH:mm", CultureInfo.InvariantCulture) : "--:--";
        sleepQualityImage.Fill = ColourOf(s, x);
    }

    /// <summary>
    /// Needs x from 1 to 23, as both 24 - x and x must be valid hours. With x = 3, 20:00 is early,
    /// 22:30 lies halfway from early to regular, 00:00 is regular, 01:30 is halfway to late and
    /// 04:00 is late.
    /// </summary>
    public static SKColor ColourOf(LocalDateTime? s, int x)
    {
        if (s is not { } t) return noDataColor;
        // The limits hang on the night, not on the calendar date of t: 01:30 on 2 March is
        // measured from 21:00 on 1 March.
        var night = NightOf(t);
        var evening = night.At(new LocalTime(24 - x, 0));
        var midnight = night.PlusDays(1).AtMidnight();
        var morning = night.PlusDays(1).At(new LocalTime(x, 0));
        if (t <= evening) return earlyColor;
        if (t <= midnight) return Mix(earlyColor, regularColor, CalculateLerpFactor(t, evening, midnight));
        if (t <= morning) return Mix(regularColor, lateColor, CalculateLerpFactor(t, midnight, morning));
        return lateColor;
    }

    /// <summary>
    /// Share of the way from start to end in whole minutes, capped at 1: 22:30 between 21:00 and
    /// 00:00 is 90 / 180 = 0.5. The two ends must lie at least a minute apart, or the divisor is
    /// zero.
    /// </summary>
    public static float CalculateLerpFactor(LocalDateTime time, LocalDateTime start, LocalDateTime end) =>
        Math.Min(1f, Math.Abs((float)(Period.Between(start, time, PeriodUnits.Minutes).Minutes / (double)Period.Between(start, end, PeriodUnits.Minutes).Minutes)));

    static SKColor Mix(SKColor a, SKColor b, float f)
    {
        // Keeps each blended channel between its two ends, so the cast to byte cannot overflow.
        // The difference is taken as int and may be negative: from 200 to 100 at 0.25 gives 175.
        f = Math.Clamp(f, 0, 1);
        static byte L(byte p, byte q, float f) => (byte)Math.Round(p + (q - p) * f);
        return new SKColor(L(a.Red, b.Red, f), L(a.Green, b.Green, f), L(a.Blue, b.Blue, f), L(a.Alpha, b.Alpha, f));
    }
}
