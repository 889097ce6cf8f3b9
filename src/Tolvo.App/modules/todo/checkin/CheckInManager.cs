using CsvHelper;
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo.CheckIn;

/// <summary>The check-ins of one month as the calendar lays them out: slot k holds the month's k-th check-in.</summary>
public sealed class MonthlyCheckInData
{
    public YearMonth month;
    public int daysInMonth;
    /// <summary><see cref="daysInMonth"/> + 1 slots; slot 0 is never used.</summary>
    public CheckInRecord?[] records = [];

    public int checkInCount => records.Count(r => r != null);

    /// <summary>Lays the records into the slots in the order they came; an answer longer than the month is cut.</summary>
    public static MonthlyCheckInData Create(YearMonth month, IReadOnlyList<CheckInRecord> records)
    {
        var days = DateTimeUtil.Days(month);
        var data = new MonthlyCheckInData { month = month, daysInMonth = days, records = new CheckInRecord?[days + 1] };
        for (var i = 0; i < records.Count && i + 1 <= days; i++) data.records[i + 1] = records[i];
        return data;
    }
}

/// <summary>What the home-screen check-in widget shows.</summary>
public sealed class NativeWidgetCheckInData
{
    public int checkInCount;
    public LocalDate? lastCheckInDate;
    public int randomSeed;
}

/// <summary>
/// The monthly sign-in: its reward table, this month's check-ins, and the check-in itself. Every date here is an
/// app day, which turns at 04:00 China time.
/// </summary>
public sealed class CheckInManager : Singleton<CheckInManager>
{
    public const string CheckInRewardsCsvPath = "CheckIn/rewards.csv";
    /// <summary>The game item a make-up of a missed day costs.</summary>
    public const string MakeUpCardId = "Make-up Sign-in Card";

    /// <summary>The reward of the n-th check-in of a month, n from 1; a day without one maps to null.</summary>
    public static Dictionary<int, IEffect?> CheckInRewards = [];

    public MonthlyCheckInData? currentMonthData;

    /// <summary>Today as the sign-in counts it: the app day of now.</summary>
    public static LocalDate Today => DateTimeUtil.TolvoDay(DateTimeUtil.Now);

    public async Task Init()
    {
        var text = await DynamicAssets.LoadAsync<string>(CheckInRewardsCsvPath)
            ?? throw new ArgumentException("Asset not found: " + CheckInRewardsCsvPath);
        using (var loader = new EffectLoader()) CheckInRewards = ParseRewards(text, loader.Parse);
        await RefreshData();
    }

    /// <summary>Rows of "day" and "effect", matched by header name (effect texts are quoted CSV); a repeated day is an error.</summary>
    public static Dictionary<int, IEffect?> ParseRewards(string csv, Func<string?, IEffect?> parse)
    {
        using var rows = CsvReader.FromText(csv, new CsvReaderOptions());
        rows.ReadHeader();
        var map = new Dictionary<int, IEffect?>();
        while (rows.Read())
        {
            var day = int.Parse(rows.GetString("day").Trim(), CultureInfo.InvariantCulture);
            var effect = rows.GetString("effect").Trim();
            map.Add(day, effect.Length == 0 ? null : parse(effect));
        }
        return map;
    }

    public async Task RefreshData() => currentMonthData = await GetMonthData(YearMonth(Today));

    static YearMonth YearMonth(LocalDate d) => new(d.Year, d.Month);

    public async Task<MonthlyCheckInData> GetMonthData(YearMonth month) =>
        MonthlyCheckInData.Create(month, await GetMonthRecords(month));

    public async Task<CheckInRecord[]> GetMonthRecords(YearMonth month) =>
        (await ApiClient.CheckIn.Find(month.OnDayOfMonth(1), Today)).ToArray();

    /// <summary>
    /// One check-in, or a make-up of a missed day. The backend grants the reward; the items and balances are then
    /// read again and the caller shows it. Once the backend has stored the check-in, a failing follow-up is logged:
    /// the check-in is never reported as failed.
    /// </summary>
    public async Task<IEffect?> CheckIn(LocalDate date, bool isMakeUp)
    {
        string? rewardText;
        if (isMakeUp)
        {
            rewardText = await ApiClient.CheckIn.CheckInMakeUp<string>(date);
            EventTracker.TrackEvent("CheckIn_MakeUp", new() { ["Time"] = DateTimeUtil.Now.ToString() });
        }
        else
        {
            rewardText = await ApiClient.CheckIn.CheckInToday<string>(date);
            EventTracker.TrackEvent("CheckIn_Today");
        }
        var reward = ParseReward(rewardText);
        await FollowUp(Inventory.Refresh(), "item refresh");
        SetWidgetData().Forget("[CheckIn] widget update failed");
        await FollowUp(UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.DailyCheckIn, 1), "achievement report");
        await FollowUp(UserManager.Instance.GetUserGameData().ShowLoading(), "user data refresh");
        return reward;
    }

    static async Task FollowUp(Task step, string what)
    {
        try
        {
            await step;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[CheckIn] " + what + " after a check-in failed");
        }
    }

    /// <summary>The granted reward as an effect; one that cannot be read is logged, since the check-in is stored.</summary>
    static IEffect? ParseReward(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var loader = new EffectLoader();
            return loader.Parse(text);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[CheckIn] reward unreadable: " + text);
            return null;
        }
    }

    public async Task SetWidgetData()
    {
        var stats = await ApiClient.CheckIn.Statistics();
        NativeSDKReal.SetCheckinWidgetData(new NativeWidgetCheckInData
        {
            checkInCount = stats?.consecutiveCount ?? 0,
            lastCheckInDate = stats?.lastCheckInData,
            randomSeed = UserManager.user is { } user ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(user) : 0,
        });
    }
}
