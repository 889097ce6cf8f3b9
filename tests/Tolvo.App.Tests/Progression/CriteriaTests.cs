/*
 * Compares the counter ids and targets that the app's criteria compute with the rows of
 * server/criteria.csv, then checks how progress and achievement chains follow from counters and
 * unlocks. The tests share static state: the constructor installs the test package and puts a
 * counter into CounterManager, and Dispose destroys the singletons and clears the unlock cache. No
 * backend runs here; counters and unlocks are handed straight to the managers.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using NodaTime;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.User;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Progression;

/// <summary>Counter ids are a contract with the backend; progress, chains, levels and announcements read them.</summary>
[Collection(AppStatics.Name)]
public sealed class CriteriaTests : IDisposable
{
    public CriteriaTests()
    {
        Support.TestPackage.Use();
        CounterManager.Instance.Set("none", new Counter { key = "none" });
    }

    public void Dispose()
    {
        AchievementSystem.DestroySingleton();
        CounterManager.DestroySingleton();
        com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock.UnlockManager.ClearCache();
    }

    /// <summary>
    /// Stores a counter whose count is n, the total a criterion reads. The key is passed twice
    /// because the Counter carries its own key besides the one it is filed under.
    /// </summary>
    static void Count(string key, int n) => CounterManager.Instance.Set(key, new Counter { key = key, count = n });

    [Fact]
    public void Every_achievement_reads_the_counter_the_backend_keeps_for_it()
    {
        // Skips the header row and keys the rest by the first column, with the counter id and
        // target after it. ToDictionary throws on a repeated id, so a duplicate row fails the
        // test, and the invariant culture keeps the parse independent of the machine.
        var server = File.ReadLines(Path.Combine(TestContent.Folder, "server", "criteria.csv")).Skip(1)
            .Select(l => l.Split(',')).ToDictionary(f => f[0], f => (counter: f[1], target: int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)));
        var loader = new AchievementDataLoader();
        // The fixed count matters because the loop below would pass without checking anything if
        // the loader returned nothing.
        Assert.Equal(46, loader.achievementCriteria.Count);
        foreach (var (id, criterion) in loader.achievementCriteria)
        {
            // The lookup runs from the app to the table: an achievement without a row throws here.
            // Rows without an achievement are expected, since the same table also holds the
            // challenges.
            var (counter, target) = server[id];
            switch (criterion)
            {
                case CounterCriterion c:
                    Assert.Equal((counter, target), (c.counterId, c.targetCount));
                    break;
                case LevelScoreCriterion l:
                    // A level criterion is matched by the literal counter name in the table, and
                    // the int target is cast to float to compare with l.target.
                    Assert.Equal(("LevelScore", (float)target), (counter, l.target));
                    break;
            }
        }
    }

    [Fact]
    public void Every_challenge_reads_the_counter_the_backend_keeps_for_it()
    {
        var server = File.ReadLines(Path.Combine(TestContent.Folder, "server", "criteria.csv")).Skip(1)
            .Select(l => l.Split(',')).ToDictionary(f => f[0], f => (counter: f[1], target: float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)));
        var challenges = new com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges.ChallengeDataLoader().LoadStaticChallenges();
        Assert.Equal(18, challenges.Length);
        foreach (var challenge in challenges)
        {
            var c = Assert.IsAssignableFrom<CounterCriterion>(challenge.criterion);
            // The challenge id stands on both sides only so that a failure message names the
            // challenge that differs.
            Assert.Equal((challenge.id, server[challenge.id]), (challenge.id, (c.counterId, (float)c.targetCount)));
        }
    }

    [Theory]
    [InlineData("float_Exercise_1", 1800)]
    [InlineData("monthly_CountForDaysCriterion_Sleep_31days_1max_Complete=False", 21)]
    [InlineData("CountDurationCriterion_Focus_gt_0:00:15:00_Complete=True", 3)]
    public void Ids_of_the_challenge_kinds(string id, int target)
    {
        // Each criterion must build its id from its constructor arguments. The target is kept
        // apart from the id: 30 hours become 1800, that is 30 * 60 minutes, and the monthly target
        // of 21 does not appear in an id that says 31days.
        CounterCriterion c = id switch
        {
            "float_Exercise_1" => new TotalTimeCriterion(Duration.FromHours(30), ModuleType.Exercise),
            "monthly_CountForDaysCriterion_Sleep_31days_1max_Complete=False" => new MonthlyForDaysCriterion(21, ModuleType.Sleep),
            _ => new CountDurationCriterion(3, Duration.FromMinutes(15), ActivityType.Focus, CompareType.gt, true),
        };
        Assert.Equal((id, target), (c.counterId, c.targetCount));
    }

    [Fact]
    public void Progress_is_capped_and_a_missing_counter_counts_nothing()
    {
        var c = new ModuleCounterCriterion(50, ModuleType.Todo);
        // No counter has been stored under this key yet, and that must read as zero. After that 1
        // / 50 gives 0.02, and 80 / 50 would be 1.6 but is capped at 1.
        Assert.Equal(0f, c.Progress);
        Count("ModuleCounter_Todo", 1);
        Assert.Equal(0.02f, c.Progress);
        Count("ModuleCounter_Todo", 80);
        Assert.Equal(1f, c.Progress);
        Assert.True(c.Check());
    }

    [Fact]
    public void Chains_list_their_latest_step_and_an_unknown_id_from_the_server_is_left_out()
    {
        var system = AchievementSystem.Instance;
        system.LoadDefinitions();
        var raised = new List<string>();
        system.onAchievementsUnlocked = list => raised.AddRange(list.Select(u => u.achievementId));
        // The unknown id sits between two known ones, so leaving it out must not stop the rest of
        // the list from being handled.
        system.OnUnlockAchievements([new("todo-1n", Clock.Now), new("from-a-newer-server", Clock.Now), new("todo-50n", Clock.Now)]);
        Assert.Equal(["todo-1n", "todo-50n"], raised);
        Assert.Contains(system.GetAchieved(), a => a.id == "todo-50n");
        Assert.DoesNotContain(system.GetAchieved(), a => a.id == "todo-1n");
        Assert.Equal("todo-100n", system.GetUnachieved().First(a => a.tag == Achievement.Tag.todo).id);
    }
}
