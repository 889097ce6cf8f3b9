/*
 * Measures a user's progress towards a goal by comparing a backend counter with a target. A
 * counter criterion adds itself to the CounterManager's list when built; after that, each read of
 * its progress builds the id, looks the counter up in the shared map and divides its count by
 * targetCount. The subclasses differ mainly in the id they build and the feature they name. Hours,
 * distances and daily caps are not checked here, they only go into the id. CounterManager must
 * have loaded its map before a counter criterion's progress is read.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using NodaTime;
using NodaTime.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>The condition of an achievement or a challenge, met at a progress of 1.</summary>
public abstract class Criterion
{
    public Achievement? achievement;

    public abstract float Progress { get; }

    /// <summary>
    /// Evaluates Progress anew at each call: 3 of 4 gives 0.75 and is not met, while 4 or 5 of 4
    /// gives 1 and is.
    /// </summary>
    public bool Check() => Progress >= 1;

    /// <summary>
    /// With an achievement set this evaluates Progress twice, so for a counter criterion it throws
    /// while the counters are not loaded.
    /// </summary>
    public override string ToString() => achievement == null
        ? GetType().Name
        : string.Format(CultureInfo.InvariantCulture, "Achievement={0},isFinish={1},Progress={2}", achievement.id, Check(), Progress);
}

/// <summary>A criterion that belongs to one feature, so a page can send the user there.</summary>
public interface IModuleCriterion
{
    ModuleType moduleType { get; }
}

/// <summary>
/// A criterion that reads one backend counter. The id it builds is a contract with the backend, which keeps the
/// counters under exactly these texts.
/// </summary>
public abstract class CounterCriterion : Criterion
{
    /// <summary>
    /// The sign appears only on negative durations, and a zero fraction is dropped with its dot, so
    /// 25 minutes gives 0:00:25:00.
    /// </summary>
    static readonly DurationPattern DurationText = DurationPattern.CreateWithInvariantCulture("-D:hh:mm:ss.FFFFFFFFF");

    public bool isNeedComplete;
    public int targetCount;

    protected CounterCriterion(int targetCount, bool isNeedComplete = false)
    {
        this.targetCount = targetCount;
        this.isNeedComplete = isNeedComplete;
        // This runs before the body of a derived constructor, so the list can briefly hold a
        // criterion whose fields are still being set. CounterManager.Init starts a new list; a
        // criterion built earlier drops out of it but still finds its counter.
        CounterManager.Instance.criteriaList.Add(this);
    }

    /// <summary>
    /// Criteria that build the same text share one counter, so whatever is to be counted apart has
    /// to be in the id.
    /// </summary>
    public abstract string GenerateCounterId();

    public string counterId => GenerateCounterId();

    /// <summary>
    /// Looked up at each read because a refresh replaces the whole map, and a counter kept from
    /// before would go stale.
    /// </summary>
    public Counter? counterBase => CounterManager.Instance.Get(counterId);

    public int TargetValue => targetCount;

    /// <summary>
    /// Reads the count through the base type, so it works even where a subclass's typed counter
    /// property is null.
    /// </summary>
    public int CurrentValue => counterBase?.count ?? 0;

    /// <summary>Count over target, capped at 1; a counter the backend never sent counts 0.</summary>
    public override float Progress => MathF.Min((float)CurrentValue / targetCount, 1f);

    /// <summary>Formats an id: enumerations by member name, numbers in their shortest invariant form, durations as D:hh:mm:ss.</summary>
    protected static string Id(string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args.Select(Text).ToArray());

    /// <summary>
    /// Enumerations and integers pass through, as string.Format already writes them by name and
    /// invariantly. A float is formatted here so that 7.5 never becomes 7,5 and miss its counter.
    /// </summary>
    static object Text(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Duration d => DurationText.Format(d),
        bool b => b ? "True" : "False",
        _ => value,
    };
}

/// <summary>
/// The target is not in the id: targets of 5 and 10 for Focus both read ModuleCounter_Focus and
/// differ only in the division.
/// </summary>
public class ModuleCounterCriterion(int targetCount, ModuleType moduleType) : CounterCriterion(targetCount), IModuleCriterion
{
    public ModuleType moduleType { get; } = moduleType;

    /// <summary>
    /// Null when the counter is missing or came as another type; Progress does not depend on this
    /// cast.
    /// </summary>
    public ScalarCounter? counter => counterBase as ScalarCounter;

    public override string GenerateCounterId() => Id("ModuleCounter_{0}", moduleType);
}

/// <summary>
/// The prefix selects a separate counter, such as daily_ModuleCounter_Focus; no day boundary is
/// applied here.
/// </summary>
public class DailyCountCriterion(int targetCount, ModuleType moduleType) : ModuleCounterCriterion(targetCount, moduleType)
{
    public override string GenerateCounterId() => "daily_" + base.GenerateCounterId();
}

public class MonthlyCountCriterion(int targetCount, ModuleType moduleType) : ModuleCounterCriterion(targetCount, moduleType)
{
    public override string GenerateCounterId() => "monthly_" + base.GenerateCounterId();
}

/// <summary>
/// The number of days is both the target and part of the id, so streaks of 7 and 30 days read
/// separate counters, for example ContinuousForDaysCriterion_Sleep_7.
/// </summary>
public class ContinuousForDaysCriterion(int continuousDays, ModuleType moduleType) : CounterCriterion(continuousDays), IModuleCriterion
{
    public ModuleType moduleType { get; } = moduleType;
    public readonly int continuousDays = continuousDays;

    public ForDaysCounter? counter => counterBase as ForDaysCounter;

    /// <summary>
    /// The class name is part of the text, so renaming the class changes the id and its counter is
    /// no longer found.
    /// </summary>
    public override string GenerateCounterId() => Id("{0}_{1}_{2}", nameof(ContinuousForDaysCriterion), moduleType, continuousDays);
}

/// <summary>
/// The base id still names the base class: monthly_ContinuousForDaysCriterion_Sleep_7.
/// </summary>
public class MonthlyContinuousForDaysCriterion(int continuousDays, ModuleType moduleType) : ContinuousForDaysCriterion(continuousDays, moduleType)
{
    public override string GenerateCounterId() => "monthly_" + base.GenerateCounterId();
}

/// <summary>
/// The window and the cap only select the counter; the summing uses the validDays that the counter
/// itself carries. An example id is CountForDaysCriterion_Focus_7days_3max_Complete=False.
/// </summary>
public class CountForDaysCriterion(int targetCount, int validDays, int maxPerDay, ModuleType moduleType, bool isNeedComplete)
    : CounterCriterion(targetCount, isNeedComplete), IModuleCriterion
{
    public ModuleType moduleType { get; } = moduleType;
    public readonly int validDays = validDays;
    public readonly int maxPerDay = maxPerDay;

    public CountForDaysCounter? counter => counterBase as CountForDaysCounter;

    public override string GenerateCounterId() =>
        Id("{0}_{1}_{2}days_{3}max_Complete={4}", nameof(CountForDaysCriterion), moduleType, validDays, maxPerDay, isNeedComplete);
}

/// <summary>
/// Despite the parameter's name the days need not be consecutive: it becomes the target for a sum
/// over a 31-day window. It is not in the id, so 10 and 20 days share a counter.
/// </summary>
public class MonthlyForDaysCriterion(int continuousDays, ModuleType moduleType) : CountForDaysCriterion(continuousDays, 31, 1, moduleType, false)
{
    public override string GenerateCounterId() => "monthly_" + base.GenerateCounterId();
}

public class NumberCriterion : CounterCriterion, IModuleCriterion
{
    public ModuleType moduleType { get; }
    public readonly float target;
    public readonly float precision;

    /// <summary>
    /// The base is given a target of 0 because the real one is only known once precision is
    /// computed below.
    /// </summary>
    public NumberCriterion(float target, int floatDigits, ModuleType moduleType) : base(0)
    {
        this.moduleType = moduleType;
        this.target = target;
        precision = MathF.Pow(0.1f, floatDigits);
        // The counter counts in steps of precision, so the target is converted to the same steps
        // and cut to a whole number: 2.5 with one digit becomes 25, and 90 with no digits stays
        // 90.
        targetCount = (int)(target / precision);
    }

    public ScalarCounter? counter => counterBase as ScalarCounter;

    /// <summary>
    /// Holds the step but not the target, as in float_Sleep_0.1, so goals of one module with the
    /// same step share a counter.
    /// </summary>
    public override string GenerateCounterId() => Id("float_{0}_{1}", moduleType, precision);
}

/// <summary>A total time in whole minutes.</summary>
public class TotalTimeCriterion(Duration duration, ModuleType moduleType) : NumberCriterion((float)duration.TotalMinutes, 0, moduleType);

public class MonthlyTotalTimeCriterion(Duration duration, ModuleType moduleType) : TotalTimeCriterion(duration, moduleType)
{
    public override string GenerateCounterId() => "monthly_" + base.GenerateCounterId();
}

/// <summary>Completions between two hours of the day; an end past 24 reaches into the next morning.</summary>
public class BetweenTimeCriterion(int targetCount, int startHour, int endHour, ModuleType moduleType, bool isNeedComplete)
    : CounterCriterion(targetCount, isNeedComplete), IModuleCriterion
{
    public ModuleType moduleType { get; } = moduleType;
    public readonly int startHour = startHour;
    public readonly int endHour = endHour;

    public ScalarCounter? counter => counterBase as ScalarCounter;

    /// <summary>
    /// The hours are written as given, so an end of 26 stays 26H:
    /// BetweenTimeCriterion_Sleep_22H_26H_Complete=True.
    /// </summary>
    public override string GenerateCounterId() =>
        Id("{0}_{1}_{2}H_{3}H_Complete={4}", nameof(BetweenTimeCriterion), moduleType, startHour, endHour, isNeedComplete);
}

public class CompareTimeCriterion(int targetCount, float compareHour, CompareType compareType, ModuleType moduleType, bool isNeedComplete)
    : CounterCriterion(targetCount, isNeedComplete), IModuleCriterion
{
    public ModuleType moduleType { get; } = moduleType;
    public readonly float compareHour = compareHour;
    public readonly CompareType compareType = compareType;

    public ScalarCounter? counter => counterBase as ScalarCounter;

    /// <summary>
    /// A fractional hour keeps its fraction, as in
    /// CompareTimeCriterion_Sleep_7.5H_lt_Complete=True.
    /// </summary>
    public override string GenerateCounterId() =>
        Id("{0}_{1}_{2}H_{3}_Complete={4}", nameof(CompareTimeCriterion), moduleType, compareHour, compareType, isNeedComplete);
}

public class CountDurationCriterion(int targetCount, Duration targetDuration, ActivityType activityType, CompareType compareType, bool isNeedComplete)
    : CounterCriterion(targetCount, isNeedComplete), IModuleCriterion
{
    public readonly ActivityType activityType = activityType;
    public readonly Duration targetDuration = targetDuration;
    public readonly CompareType compareType = compareType;

    /// <summary>
    /// The cast relies on the numbers of both enumerations: the sum must land on Focus 2, Exercise
    /// 3 or Sleep 4, so renumbering either shifts the result without a compile error. Another
    /// activity throws here, but the id and Progress never read this property.
    /// </summary>
    public ModuleType moduleType => activityType switch
    {
        ActivityType.Focus or ActivityType.Exercise or ActivityType.Sleep => (ModuleType)((int)activityType + 2),
        _ => throw new ArgumentException("no module for activity " + activityType, nameof(activityType)),
    };

    public ScalarCounter? counter => counterBase as ScalarCounter;

    public override string GenerateCounterId() =>
        Id("{0}_{1}_{2}_{3}_Complete={4}", nameof(CountDurationCriterion), activityType, compareType, targetDuration, isNeedComplete);
}

/// <summary>Exercises longer or shorter than a distance in metres; the comparison is not part of the id.</summary>
public class ExerciseCountDistanceCriterion(int targetCount, float distance, CompareType compareType, bool isNeedComplete)
    : CounterCriterion(targetCount, isNeedComplete), IModuleCriterion
{
    public readonly float distance = distance;
    public readonly CompareType compareType = compareType;

    public ModuleType moduleType => ModuleType.Exercise;

    public ScalarCounter? counter => counterBase as ScalarCounter;

    /// <summary>
    /// Unlike most ids here this one holds the target, so 3 and 5 runs of 5000 metres use separate
    /// counters, the first ending in 3N_5000M and the completion flag.
    /// </summary>
    public override string GenerateCounterId() =>
        Id("{0}_{1}N_{2}M_Complete={3}", nameof(ExerciseCountDistanceCriterion), targetCount, distance, isNeedComplete);
}

public class TodoExpireCountForDaysCriterion(int targetCount) : CounterCriterion(targetCount), IModuleCriterion
{
    public ModuleType moduleType => ModuleType.Todo;

    public ScalarCounter? counter => counterBase as ScalarCounter;

    public override string GenerateCounterId() => Id("{0}_{1}N", nameof(TodoExpireCountForDaysCriterion), targetCount);
}

/// <summary>How complete the profile is, in the backend's steps.</summary>
public class UserInfoCompleteProgressCriterion(int targetCount) : CounterCriterion(targetCount)
{
    public ScalarCounter? counter => counterBase as ScalarCounter;

    /// <summary>
    /// A fixed id: all targets measure the same counter, so several steps of completeness can be
    /// set as separate goals.
    /// </summary>
    public override string GenerateCounterId() => nameof(UserInfoCompleteProgressCriterion);
}
