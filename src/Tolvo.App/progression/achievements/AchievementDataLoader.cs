/*
 * Turns the achievement CSV into linked Achievement objects, keyed by id. The constructor fills a
 * dictionary of criteria, and Parse joins it to the table rows purely by id text, so the two must
 * agree character for character. Parse works in two passes: the first collects the rows, the
 * second attaches criterion, reward and chain links. LoadStaticAchievements only feeds it the
 * bundled text, so Parse can also be run on text from elsewhere. Nothing here records the user's
 * progress; isAchieved and userAchievement keep their defaults.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using CsvHelper;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// Reads the achievement table and gives each row its built-in condition. The conditions live here, not in the
/// table, because the backend keeps its counters under the ids they build.
/// </summary>
public sealed class AchievementDataLoader
{
    public const string AchievementCsvPath = "Achievement/achievements.csv";

    /// <summary>
    /// Each criterion is one object owned by this loader, not a template: Parse hands the same
    /// instance to the row and writes the row back into it. Lookup is ordinal, so case matters.
    /// </summary>
    public readonly Dictionary<string, Criterion> achievementCriteria = new(StringComparer.Ordinal);

    public AchievementDataLoader()
    {
        var hour = Duration.FromHours(1);
        // Dictionary.Add throws on a repeated id, so a duplicate in this list fails the
        // constructor instead of silently replacing a condition.
        void Add(string id, Criterion c) => achievementCriteria.Add(id, c);

        foreach (var (id, n) in new[] { ("todo-1n", 1), ("todo-50n", 50), ("todo-100n", 100), ("todo-200n", 200), ("todo-500n", 500) })
            Add(id, new ModuleCounterCriterion(n, ModuleType.Todo));
        Add("todo-continuous-7d", new ContinuousForDaysCriterion(7, ModuleType.Todo));
        Add("todo-continuous-30d", new ContinuousForDaysCriterion(30, ModuleType.Todo));
        Add("todo-after-23T", new BetweenTimeCriterion(1, 23, 28, ModuleType.Todo, true));
        Add("todo-before-10T", new BetweenTimeCriterion(1, 4, 10, ModuleType.Todo, true));
        Add("todo-daily-5n", new CountForDaysCriterion(5, 1, 10, ModuleType.Todo, true));
        Add("todo-expire-5n", new TodoExpireCountForDaysCriterion(5));

        Add("exercise-1n", new ModuleCounterCriterion(1, ModuleType.Exercise));
        Add("exercise-continuous-7d", new ContinuousForDaysCriterion(7, ModuleType.Exercise));
        Add("exercise-continuous-30d", new ContinuousForDaysCriterion(30, ModuleType.Exercise));
        Add("exercise-10n-gt-1h", new CountDurationCriterion(10, hour, ActivityType.Exercise, CompareType.gt, true));
        // Distances are passed in metres, as the ids show: 5 km is 5000 here and 1 km in the next
        // entry is 1000.
        Add("exercise-gt-5km", new ExerciseCountDistanceCriterion(1, 5000, CompareType.gt, false));
        Add("exercise-lt-1km", new ExerciseCountDistanceCriterion(1, 1000, CompareType.lt, false));
        Add("exercise-before-8T", new CompareTimeCriterion(1, 8, CompareType.lt, ModuleType.Exercise, true));
        Add("exercise-after-20T", new CompareTimeCriterion(1, 20, CompareType.gt, ModuleType.Exercise, true));

        Add("focus-1n", new ModuleCounterCriterion(1, ModuleType.Focus));
        Add("focus-continuous-7d", new ContinuousForDaysCriterion(7, ModuleType.Focus));
        Add("focus-continuous-30d", new ContinuousForDaysCriterion(30, ModuleType.Focus));
        Add("focus-10t", new CountDurationCriterion(10, hour * 2, ActivityType.Focus, CompareType.gt, true));
        Add("focus-3h", new CountDurationCriterion(1, hour * 3, ActivityType.Focus, CompareType.gt, false));
        // Shorter limits are divided from the one-hour Duration: hour / 2 gives 30 minutes,
        // matching 0.5h in the id, and hour / 4 further down gives 15 minutes for 0.25h.
        Add("focus-lt-0.5h", new CountDurationCriterion(1, hour / 2, ActivityType.Focus, CompareType.lt, false));
        Add("focus-before-10T", new CompareTimeCriterion(1, 10, CompareType.lt, ModuleType.Focus, true));
        Add("focus-after-23T", new CompareTimeCriterion(1, 23, CompareType.gt, ModuleType.Focus, true));

        Add("sleep-1n", new ModuleCounterCriterion(1, ModuleType.Sleep));
        Add("sleep-10n-gt-1h", new CountDurationCriterion(10, hour, ActivityType.Sleep, CompareType.gt, true));
        Add("sleep-continuous-7d", new ContinuousForDaysCriterion(7, ModuleType.Sleep));
        Add("sleep-continuous-30d", new ContinuousForDaysCriterion(30, ModuleType.Sleep));
        Add("sleep-10n-2h", new CountDurationCriterion(10, hour * 2, ActivityType.Sleep, CompareType.eq, false));
        Add("sleep-30n-2h", new CountDurationCriterion(30, hour * 2, ActivityType.Sleep, CompareType.eq, false));
        Add("sleep-lt-0.25h", new CountDurationCriterion(1, hour / 4, ActivityType.Sleep, CompareType.lt, false));
        Add("sleep-after-8T-before-11T", new BetweenTimeCriterion(1, 8, 11, ModuleType.Sleep, true));
        Add("sleep-after-16T", new CompareTimeCriterion(1, 16, CompareType.gt, ModuleType.Sleep, true));

        Add("other-click-tolvo-10n", new ModuleCounterCriterion(1, ModuleType.ClickTolvo));
        Add("other-click-ship", new ModuleCounterCriterion(1, ModuleType.ClickShip));
        Add("other-click-ore", new ModuleCounterCriterion(1, ModuleType.ClickOre));

        Add("level-1", new ModuleCounterCriterion(1, ModuleType.EnterCabin));
        Add("level-2", new LevelScoreCriterion(200));
        Add("level-3", new LevelScoreCriterion(500));
        Add("level-4", new LevelScoreCriterion(1000));
        Add("level-5", new LevelScoreCriterion(2000));

        Add("personal information-50%", new UserInfoCompleteProgressCriterion(4));
        Add("personal information-75%", new UserInfoCompleteProgressCriterion(6));
    }

    /// <summary>The definitions in row order; any fault of the table fails the whole load.</summary>
    public Dictionary<string, Achievement> LoadStaticAchievements() => Parse(AppAssets.LoadText(AchievementCsvPath));

    /// <summary>
    /// Calling this twice on one loader yields two maps whose rows share the same criteria, and
    /// each criterion's achievement then points to the row of the later call.
    /// </summary>
    public Dictionary<string, Achievement> Parse(string csvText)
    {
        using var effects = new EffectLoader();
        using var csv = CsvReader.FromText(csvText, new CsvReaderOptions());
        // Fields are fetched by column name below, so the header has to be read before the first
        // row.
        csv.ReadHeader();
        var map = new Dictionary<string, Achievement>(StringComparer.Ordinal);
        while (csv.Read())
        {
            var id = csv.GetString("id") ?? "";
            // Rows with an empty id are skipped before any check, so a blank line or spacer row
            // does not fail the load.
            if (id.Length == 0) continue;
            var tagText = csv.GetString("tag");
            // Checked ahead of the enum parse so that the error names the achievement concerned.
            if (string.IsNullOrWhiteSpace(tagText)) throw new InvalidDataException($"achievement {id} has no tag");
            var row = new Achievement
            {
                id = id,
                name = csv.GetString("name") ?? "",
                description = csv.GetString("description") ?? "",
                rewardStr = csv.GetString("reward") ?? "",
                parentId = csv.GetString("parent") ?? "",
                tag = EnumOperate.ParseEnum<Achievement.Tag>(tagText),
            };
            if (!map.TryAdd(id, row)) throw new InvalidDataException("achievement id repeated: " + id);
        }
        // Linking waits until all rows are in the map, because a row may name a parent that stands
        // further down the table.
        foreach (var row in map.Values)
        {
            // The check runs one way: a table row needs a criterion, but a criterion with no row
            // is simply left unused.
            if (!achievementCriteria.TryGetValue(row.id, out var criterion))
                throw new InvalidDataException("achievement without a built-in condition: " + row.id);
            row.criterion = criterion;
            criterion.achievement = row;
            row.rewardEffect = effects.Parse(row.rewardStr);
            // An empty parentId starts a chain. An id that matches no row leaves parent null
            // without an error, while parentId keeps its text.
            if (row.parentId.Length > 0 && map.TryGetValue(row.parentId, out var parent))
            {
                row.parent = parent;
                // A parent holds a single child: if two rows name the same parent, both point up
                // to it, but child keeps the one linked last.
                parent.child = row;
            }
        }
        return map;
    }
}
