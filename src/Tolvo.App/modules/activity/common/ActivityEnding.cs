using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// How far the end of one activity has got. The end is stamped once, and every step that finished is remembered
/// with the reward, so that a retry after a failure runs only the steps that are left: the end time does not
/// move, nothing is reported twice, and a reward that was granted is still shown when the user gives up.
/// </summary>
public sealed class ActivityEnding(ActivityRecordBase record)
{
    readonly HashSet<string> done = [];

    public ActivityRecordBase record { get; } = record;

    /// <summary>The end time has been stamped on the record (and saved with it).</summary>
    public bool stamped { get; private set; } = !record.isInActivity && record.endTime > record.startTime;

    /// <summary>The backend accepted the upload; <see cref="reward"/> is its answer.</summary>
    public bool accepted { get; private set; }

    public bool dropped { get; private set; }

    public IEffect? reward { get; private set; }

    public bool Done(string step) => done.Contains(step);

    /// <summary>Ends the record once; from here on the screen may sleep again.</summary>
    public void Stamp()
    {
        Common.Tools.ScreenCanSleep();
        if (stamped) return;
        record.End();
        stamped = true;
    }

    public void Accept(IEffect? answer)
    {
        reward = answer;
        accepted = true;
    }

    public void Drop() => dropped = true;

    /// <summary>
    /// Saves the activity: the end is stamped and written to the backup before anything is sent, the upload is
    /// made until the backend accepts it (the backup goes then), and the steps after it run in order. Each part runs
    /// once over all the tries; the answer is the reward of the accepted upload.
    /// </summary>
    public async Task<IEffect?> Save(UserStateType state, params (string name, Func<ActivityEnding, Task> work)[] after)
    {
        if (!stamped)
        {
            Stamp();
            ActivitySaver.Instance.SaveData(record, state);
        }
        await Step("upload", async () =>
        {
            var answer = await ApiClient.Activity.Add<IEffect>(record);
            Accept(answer?.reward);
            ActivitySaver.Instance.RemoveSchedule();
        });
        foreach (var (name, work) in after) await Step(name, () => work(this));
        return reward;
    }

    /// <summary>Runs the step unless it finished before; a failure leaves it to the next try.</summary>
    public async Task Step(string step, Func<Task> work)
    {
        if (done.Contains(step)) return;
        await work();
        done.Add(step);
    }
}

/// <summary>Lets one end sequence run at a time: a second request while one runs joins it.</summary>
public sealed class EndGate
{
    Task? running;

    public bool IsRunning => running is { IsCompleted: false };

    public Task Run(Func<Task> sequence)
    {
        if (IsRunning) return running!;
        running = sequence();
        return running;
    }
}
