using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;

/// <summary>One challenge of the catalogue: its title, its reward and whether it runs for a day or a month.</summary>
public sealed class Challenge
{
    public enum Period { Daily = 0, Monthly = 1 }

    public string id = "";
    public string name = "";
    public string rewardStr = "";
    public IEffect? rewardEffect;
    public Period period;

    /// <summary>What measures the challenge, from the loader's table.</summary>
    public Criterion? criterion;
}

/// <summary>One tier of the monthly point-reward track.</summary>
public sealed class ChallengePointReward
{
    public int point;
    public string description = "";
    public IEffect reward = null!;
}

/// <summary>The user's challenge settings as the server keeps them.</summary>
public sealed record UserChallengeConfig(int cntDailyRefresh, int cntMonthlyRefresh, MonthlyChallengeSuite monthlyChallengeSuite);

/// <summary>One challenge of the user; <see cref="challenge"/> is attached from the catalogue.</summary>
public sealed class UserChallengeRecord
{
    public string challengeId = "";
    public Challenge challenge = null!;
    public Challenge.Period period;
    public bool selected;
    public bool completed;
    public bool confirmed;
    public Instant completeAt = Instant.MaxValue;
}

/// <summary>The two design tables of the challenges.</summary>
public sealed class ChallengeDataLoader
{
    public const string csvPath = "Challenge/challenges.csv";
    public const string challengeRewardsCsvPath = "Challenge/challengePointReward.csv";

    readonly Func<string, string> loadText;

    public ChallengeDataLoader(Func<string, string>? loadText = null) => this.loadText = loadText ?? AppAssets.LoadText;

    public Challenge[] LoadStaticChallenges() =>
        DesignTable.Read(loadText(csvPath), csvPath, r => new Challenge
        {
            id = r.Text("id"), name = r.Text("name"), rewardStr = r.Text("reward"),
            period = Enum.Parse<Challenge.Period>(r.Text("period"), ignoreCase: true),
        }).Where(c => c.id.Length > 0).Select(c =>
        {
            if (!string.IsNullOrWhiteSpace(c.rewardStr)) c.rewardEffect = GameItemStaticData.effectLoader.Parse(c.rewardStr);
            // The backend counts under the ids the criteria build, so a row without one cannot be measured.
            c.criterion = CriterionOf(c.id) ?? throw new FormatException(csvPath + ": challenge " + c.id + " has no built-in condition");
            return c;
        }).ToArray();

    /// <summary>The criterion of each challenge id; the backend counts under the ids these build.</summary>
    public static Criterion? CriterionOf(string id) => id switch
    {
        "ch_daily_answerbook_1n" => new DailyCountCriterion(1, ModuleType.AnswerBook),
        "ch_daily_todo_1n" => new DailyCountCriterion(1, ModuleType.Todo),
        "ch_daily_drawcard_1n" => new DailyCountCriterion(1, ModuleType.DrawCard),
        "ch_daily_share_1n" => new DailyCountCriterion(1, ModuleType.Share),
        "ch_daily_decorate_1n" => new DailyCountCriterion(1, ModuleType.Placement),
        "ch_daily_habit_1n" => new DailyCountCriterion(1, ModuleType.HabitCheckIn),
        "ch_monthly_sleep_21d" => new MonthlyForDaysCriterion(21, ModuleType.Sleep),
        "ch_monthly_focus_21d" => new MonthlyForDaysCriterion(21, ModuleType.Focus),
        "ch_monthly_exercise_21d" => new MonthlyForDaysCriterion(21, ModuleType.Exercise),
        "ch_monthly_checkin_21d" => new MonthlyCountCriterion(21, ModuleType.DailyCheckIn),
        "ch_monthly_todo_30n" => new MonthlyCountCriterion(30, ModuleType.Todo),
        "ch_monthly_focus_30h" => new MonthlyTotalTimeCriterion(Duration.FromHours(30), ModuleType.Focus),
        "ch_monthly_exercise_20h" => new MonthlyTotalTimeCriterion(Duration.FromHours(20), ModuleType.Exercise),
        "ch_monthly_sleep_20h" => new MonthlyTotalTimeCriterion(Duration.FromHours(20), ModuleType.Sleep),
        "ch_monthly_sleep_continuous_14d" => new MonthlyContinuousForDaysCriterion(14, ModuleType.Sleep),
        "ch_monthly_focus_continuous_14d" => new MonthlyContinuousForDaysCriterion(14, ModuleType.Focus),
        "ch_monthly_exercise_continuous_14d" => new MonthlyContinuousForDaysCriterion(14, ModuleType.Exercise),
        "ch_monthly_drawcard_50n" => new MonthlyCountCriterion(50, ModuleType.DrawCard),
        _ => null,
    };

    public ChallengePointReward[] LoadStaticChallengePointRewards() =>
        DesignTable.Read(loadText(challengeRewardsCsvPath), challengeRewardsCsvPath, r => new ChallengePointReward
        {
            point = r.Int("point"), description = r.Text("description"),
            reward = GameItemStaticData.effectLoader.Parse(r.Text("reward"))
                ?? throw new FormatException(challengeRewardsCsvPath + ": a tier without a reward"),
        }).ToArray();
}

/// <summary>
/// The user's daily and monthly challenges with the catalogue attached, the refresh counters, and the point-reward
/// tiers. The server hands the challenges out and completes them; this service reads, re-selects and confirms.
/// </summary>
public sealed class ChallengeSystem : Singleton<ChallengeSystem>
{
    public List<UserChallengeRecord> allChallenges = [];
    public UserChallengeConfig config = new(0, 0, MonthlyChallengeSuite.Balanced);
    public Dictionary<string, Challenge> staticChallenges = [];

    /// <summary>The tiers in file order, which is the order of their points.</summary>
    public List<ChallengePointReward> challengePointReward = [];

    public List<UserChallengeRecord> dailyChallenges => allChallenges.Where(c => c.selected && c.period == Challenge.Period.Daily).ToList();

    public List<UserChallengeRecord> monthlyChallenges => allChallenges.Where(c => c.selected && c.period == Challenge.Period.Monthly).ToList();

    public Task Init() => Init(new ChallengeDataLoader());

    public async Task Init(ChallengeDataLoader loader)
    {
        var challenges = new Dictionary<string, Challenge>(StringComparer.Ordinal);
        foreach (var c in loader.LoadStaticChallenges())
            if (!challenges.TryAdd(c.id, c)) throw new FormatException(ChallengeDataLoader.csvPath + ": challenge " + c.id + " appears twice");
        var tiers = loader.LoadStaticChallengePointRewards();
        if (tiers.Select(t => t.point).Distinct().Count() != tiers.Length)
            throw new FormatException(ChallengeDataLoader.challengeRewardsCsvPath + ": a point appears twice");
        staticChallenges = challenges;
        challengePointReward = [.. tiers];
        await RefreshUserChallenges();
        Log.Info("ChallengeSystem initialized");
    }

    public async Task RefreshUserChallenges()
    {
        var resp = await ApiClient.Challenge.GetChallenges<UserChallengeConfig, UserChallengeRecord>()
            ?? throw new InvalidOperationException("The challenge answer carries no data");
        if (resp.config != null) config = resp.config;
        SetUserChallenges(resp.records ?? []);
        Log.Info("Challenge Progress: \n" + string.Join("\n", allChallenges.Select(r => r.challengeId + " " + (r.challenge?.criterion?.Progress ?? 0).ToString(CultureInfo.InvariantCulture))));
    }

    public async Task ReSelectDailyChallenges()
    {
        var records = await ApiClient.Challenge.ReselectDailyChallenges<UserChallengeRecord>() ?? [];
        config = config with { cntDailyRefresh = config.cntDailyRefresh + 1 };
        SetUserChallenges(records);
    }

    public async Task SetMonyhlyChallengesSuite(MonthlyChallengeSuite suite)
    {
        var records = await ApiClient.Challenge.SetMonthlyChallengesSuite<UserChallengeRecord>(suite) ?? [];
        config = config with { cntMonthlyRefresh = config.cntMonthlyRefresh + 1, monthlyChallengeSuite = suite };
        SetUserChallenges(records);
    }

    public async Task ConfirmChallenge(UserChallengeRecord record)
    {
        if (!record.selected || !record.completed) throw new InvalidOperationException("Challenge is invalid for confirmation");
        if (record.confirmed) return;
        await ApiClient.Challenge.ConfirmChallenge(record.challengeId);
        record.confirmed = true;
        if (record.challenge?.rewardEffect is { } reward) await reward.Apply();
        EventTracker.TrackEvent("ConfirmChallenge", new Dictionary<string, object?> { ["challengeId"] = record.challengeId });
    }

    /// <summary>
    /// Takes the server's list with the catalogue attached. A challenge this build does not know is left out and
    /// logged, so one new id on the server does not hide the others.
    /// </summary>
    public void SetUserChallenges(IEnumerable<UserChallengeRecord> records)
    {
        var known = new List<UserChallengeRecord>();
        foreach (var record in records)
        {
            if (staticChallenges.TryGetValue(record.challengeId, out var challenge))
            {
                record.challenge = challenge;
                known.Add(record);
            }
            else Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Challenge] unknown challenge {0} skipped", record.challengeId));
        }
        allChallenges = known;
    }
}
