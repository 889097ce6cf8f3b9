/*
 * Runs an achievement check end to end from a developer panel: build a record, send it to the
 * backend, hand the same record to the user-action hub and print what the hub reports as unlocked.
 * Describe binds the public fields to panel inputs, and the operations read those fields when they
 * run, so a value has to be set before its button is pressed. CreateRecord supplies the times for
 * the three activity types, while to-dos go through the to-do manager instead. The remaining
 * operations query the backend, or claim a reward, without creating a record.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using Newtonsoft.Json;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests.Service;

/// <summary>
/// Generated focus, exercise, sleep and to-do records posted and passed through the user-action hub, with what
/// they unlocked; the server's counters, the user's achievements and the claimable challenge-point rewards.
/// </summary>
public sealed class TestAchievement : DevTool
{
    /// <summary>
    /// Hours after the start of the day, whereas endH is a length in hours and not a clock time.
    /// </summary>
    public int startH = 12;
    public int endH = 4;
    public int days;
    public float realDistance = 3000;
    /// <summary>
    /// Day offset for the generated to-do, separate from days, which moves only the activity
    /// records.
    /// </summary>
    public int todoDay;
    public int point;

    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(startH), () => startH, v => startH = v)
            .Number(nameof(endH), () => endH, v => endH = v)
            .Number(nameof(days), () => days, v => days = v)
            .Number(nameof(realDistance), () => realDistance, v => realDistance = v)
            .Number(nameof(todoDay), () => todoDay, v => todoDay = v)
            .Number(nameof(point), () => point, v => point = v)
            .Operation(nameof(LoadCounters), LoadCounters)
            .Operation(nameof(TestFocus), TestFocus)
            .Operation(nameof(TestExercise), TestExercise)
            .Operation(nameof(TestSleep), TestSleep)
            .Operation(nameof(TestTodo), TestTodo)
            .Operation(nameof(GetUserAchievement), GetUserAchievement)
            .Operation(nameof(GainRewards), GainRewards)
            .Operation(nameof(GetChallengeReward), GetChallengeReward);

    public async Task LoadCounters()
    {
        foreach (var counter in await ApiClient.Achievement.LoadCounters<Counter>() ?? [])
            Print(counter.GetType().FullName + ",key=" + counter.key);
    }

    /// <summary>A record of the type from <see cref="startH"/> o'clock of the day <see cref="days"/> from today, <see cref="endH"/> hours long.</summary>
    public T CreateRecord<T>() where T : ActivityRecordBase, new()
    {
        // With the defaults 12, 4 and 0 the record runs from 12:00 to 16:00 today; days = -1 moves
        // both ends to yesterday, because the end is derived from the start.
        var record = new T { startTime = DateTimeUtil.GetDay(DateTimeUtil.now, 0) + Duration.FromHours(startH) + Duration.FromDays(days) };
        record.endTime = record.startTime + Duration.FromHours(endH);
        return record;
    }

    public async Task TestFocus()
    {
        var record = CreateRecord<FocusRecord>();
        // The plan is fixed at 40 minutes whatever endH says, so the default four-hour record runs
        // well past its plan.
        record.planDuration = Duration.FromMinutes(40);
        // The post is awaited first, so a request that throws keeps the record from reaching the
        // hub.
        await ApiClient.Activity.Add<object>(record);
        PrintUnlocked(await UserActionManager.Instance.AddFocus(record));
        Print("add over");
    }

    public async Task TestExercise()
    {
        var record = CreateRecord<ExerciseRecord>();
        record.totalDistance = realDistance;
        record.totalSteps = Rng.Range(1000, 8000);
        record.planDuration = Duration.FromHours(1);
        await ApiClient.Activity.Add<object>(record);
        PrintUnlocked(await UserActionManager.Instance.AddExercise(record));
        Print("add over");
    }

    public async Task TestSleep()
    {
        var record = CreateRecord<SleepRecord>();
        await ApiClient.Activity.Add<object>(record);
        PrintUnlocked(await UserActionManager.Instance.AddSleep(record));
        Print("add over");
    }

    public async Task TestTodo()
    {
        var item = Tests.TestTodo.GenerateTodoItem(DateTimeUtil.LocalDay(DateTimeUtil.GetDay(DateTimeUtil.now, todoDay)));
        await TodoManager.Instance.Insert(item);
        // The generated item arrives already completed or not, and that state picks the hub call,
        // so repeated runs can take either branch.
        PrintUnlocked(item.isCompleted
            ? await UserActionManager.Instance.CompleteTodo(item)
            : await UserActionManager.Instance.CancelTodo(item));
    }

    void PrintUnlocked(IEnumerable<UserAchievement> unlocked)
    {
        // An empty result prints nothing, so a run that unlocks nothing shows only the caller's
        // own closing line, if it has one.
        foreach (var a in unlocked) Print(a.achievementId + "，unlocked");
    }

    public async Task GetUserAchievement() =>
        Print(JsonConvert.SerializeObject(await ApiClient.Achievement.GetUserAchievements<UserAchievement>()));

    public async Task GainRewards()
    {
        await ApiClient.Achievement.GainRewards(point);
        // The point value must equal that of a configured reward exactly, since First throws when
        // none matches, and by then the claim has already been sent.
        Print("gain rewards " + ChallengeSystem.Instance.challengePointReward.First(r => r.point == point).description);
    }

    public async Task GetChallengeReward() =>
        Print("gain rewards" + string.Join(",", await ApiClient.Achievement.GetChallengeReward() ?? []));
}
