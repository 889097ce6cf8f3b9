using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;

/// <summary>The check-ins of one month: slot k holds the k-th check-in, in the order the server keeps them.</summary>
public sealed class MonthlyCheckInData
{
    public YearMonth month;
    public int daysInMonth;

    /// <summary><see cref="daysInMonth"/> + 1 slots; slot 0 is unused, later slots stay empty.</summary>
    public CheckInRecord?[] records = [];
    public int checkInCount;

    public static MonthlyCheckInData Of(YearMonth month, IReadOnlyList<CheckInRecord> inOrder)
    {
        var days = DateTimeUtil.Days(month);
        var data = new MonthlyCheckInData { month = month, daysInMonth = days, records = new CheckInRecord?[days + 1] };
        foreach (var record in inOrder)
        {
            if (data.checkInCount == days) break;
            data.records[++data.checkInCount] = record;
        }
        return data;
    }
}

/// <summary>The monthly sign-in: the month's records, the reward table, and the check-in requests.</summary>
public static class CheckInManager
{
    public const string RewardsPath = "CheckIn/rewards.csv";
    public const string MakeUpCardId = "Make-up Sign-in Card";

    static Dictionary<int, IEffect>? rewards;

    /// <summary>The reward of the k-th check-in of a month, from the design table; a missing day number throws.</summary>
    public static IReadOnlyDictionary<int, IEffect> CheckInRewards => rewards ??= LoadRewards(AppAssets.LoadText(RewardsPath));

    public static MonthlyCheckInData currentMonthData { get; private set; } = MonthlyCheckInData.Of(new YearMonth(2000, 1), []);

    /// <summary>Today as the sign-in counts it: the app day of now.</summary>
    public static LocalDate Today => DateTimeUtil.TolvoDay(DateTimeUtil.Now);

    public static Dictionary<int, IEffect> LoadRewards(string csv)
    {
        var table = new Dictionary<int, IEffect>();
        foreach (var (day, effect) in DesignTable.Read(csv, RewardsPath, r => (r.Int("day"), r.Text("effect"))))
            if (!table.TryAdd(day, GameItemStaticData.effectLoader.Parse(effect) ?? throw new FormatException(RewardsPath + ": day " + day + " has no reward")))
                throw new FormatException(RewardsPath + ": day " + day + " appears twice");
        return table;
    }

    /// <summary>Reads this month's records up to today; failures pass through.</summary>
    public static async Task RefreshData()
    {
        var today = Today;
        var first = today.With(DateAdjusters.StartOfMonth);
        var list = await ApiClient.CheckIn.Find(first, today);
        currentMonthData = MonthlyCheckInData.Of(new YearMonth(today.Year, today.Month), list);
    }

    /// <summary>
    /// Checks in for today or makes up a missed day, then refreshes the items and the balance. Returns the reward the
    /// server paid, which is already applied on its side; request failures pass through.
    /// </summary>
    public static async Task<IEffect?> CheckIn(LocalDate date, bool isMakeUp)
    {
        var reward = isMakeUp
            ? await ApiClient.CheckIn.CheckInMakeUp<IEffect>(date)
            : await ApiClient.CheckIn.CheckInToday<IEffect>(date);
        EventTracker.TrackEvent(isMakeUp ? "CheckIn_MakeUp" : "CheckIn_Today",
            new Dictionary<string, object?> { ["Time"] = DateTimeUtil.Now.ToString() });
        try
        {
            await Inventory.Refresh();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[CheckIn] refreshing the items after a check-in failed");
        }
        await UserManager.Instance.GetUserGameData().ShowLoading();
        return reward;
    }

    /// <summary>Forgets the signed-in user's month.</summary>
    public static void ClearMonth() => currentMonthData = MonthlyCheckInData.Of(new YearMonth(2000, 1), []);

    /// <summary>Drops the table, for a content reload.</summary>
    public static void ClearCache() => rewards = null;
}
