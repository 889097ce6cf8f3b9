using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// How far the end of one activity has got. The end is stamped once, and every step that finished is remembered
/// with the reward, so that a retry after a failure runs only the steps that are left: the end time does not
/// move, nothing is reported twice, and a reward that was granted is still shown when the user gives up.
/// The backend keeps one record per activity start and answers a repeated upload with the reward of the first,
/// so an upload whose answer was lost is sent again without paying twice.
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

    /// <summary>
    /// An upload failed in a way that does not tell whether the backend stored it (the connection broke, or no
    /// answer came): the record must not be thrown away, since the backend may have paid for it.
    /// </summary>
    public bool mayBeStored { get; private set; }

    /// <summary>
    /// The backend could not take the record for now (it is under maintenance, or it refused the sign-in) and will
    /// take it later: the record keeps its backup and is sent at the next start or sign-in.
    /// </summary>
    public bool deferred { get; private set; }

    /// <summary>The backend refused the record itself: it was logged and dropped, and the user was told.</summary>
    public bool refused { get; private set; }

    /// <summary>Given up, but kept with its backup for the next start or sign-in to send.</summary>
    public bool keptForLater => dropped && (mayBeStored || deferred);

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

    /// <summary>
    /// The user gave the save up. A record the backend may hold keeps its backup, so that the next start sends it
    /// again and shows what it was paid; any other is dropped with its backup.
    /// </summary>
    public void GiveUp()
    {
        if (dropped) return;
        if (mayBeStored || deferred)
        {
            ActivitySaver.Instance.StopSchedule();
            Log.Warning("[Activity] the save was given up before the backend stored it; the next start or sign-in sends it again");
        }
        else ActivitySaver.Instance.RemoveSchedule();
        dropped = true;
    }

    /// <summary>A failure after which the backend may still have acted: the transport's, not a refusal of its own.</summary>
    public static bool MayHaveReachedBackend(Exception e) => e is TolvoException t && (int)t.errCode >= (int)TolvoErrorCode.WebNotConnected;

    /// <summary>A failure that says "not now": the backend is under maintenance, or it refused the sign-in.</summary>
    public static bool IsDeferral(Exception e) => e switch
    {
        TolvoException t => t.errCode is TolvoErrorCode.SystemMaintenance or TolvoErrorCode.UserNotLogined,
        TakenOverException o => o.errCode is TolvoErrorCode.UserNotLogined,
        _ => false,
    };

    /// <summary>The backend's own refusal of the record, for any reason but those that only put it off.</summary>
    public static bool IsRefusal(Exception e) => e is TolvoException t && !MayHaveReachedBackend(e) && !IsDeferral(e);

    /// <summary>Told once when the backend refuses a record; a second refusal in the run says nothing more.</summary>
    public const string RefusedText = "本次记录无效，未能保存";

    /// <summary>
    /// Saves the activity: the end is stamped and written to the backup before anything is sent, the upload is
    /// made until the backend accepts it (the backup goes then), and the steps after it run in order. Each part runs
    /// once over all the tries; the answer is the reward of the accepted upload. An upload whose answer was lost is
    /// sent once more at once. Once the backend has accepted the activity it is saved and paid: a step after that
    /// which fails is logged and left, so the user still gets to the settlement and its reward.
    /// </summary>
    public async Task<IEffect?> Save(UserStateType state, params (string name, Func<ActivityEnding, Task> work)[] after)
    {
        if (!stamped)
        {
            Stamp();
            ActivitySaver.Instance.SaveData(record, state);
        }
        if (refused) return null;
        try
        {
            await Step("upload", async () =>
            {
                var answer = await Upload();
                Accept(answer?.reward);
                mayBeStored = false;
                deferred = false;
                ActivitySaver.Instance.RemoveSchedule();
            });
        }
        catch (Exception e) when (IsDeferral(e))
        {
            // Kept for later: a give-up keeps the backup.
            deferred = true;
            throw;
        }
        catch (Exception e) when (IsRefusal(e) && !mayBeStored)
        {
            Refuse((TolvoException)e);
            return null;
        }
        foreach (var (name, work) in after)
        {
            try
            {
                // The reports after the upload may be repeated: the backend answers a repeat as it did the first.
                await Step(name, async () =>
                {
                    try
                    {
                        await work(this);
                    }
                    catch (Exception e) when (MayHaveReachedBackend(e))
                    {
                        Log.Warning($"[Activity] {name} got no answer, trying once more: {e.Message}");
                        await work(this);
                    }
                });
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Activity] {name} after the accepted upload failed");
                done.Add(name);
            }
        }
        return reward;
    }

    /// <summary>
    /// The record itself is wrong: sending it again cannot help, so it goes with its backup, into the log as it was
    /// sent, and the user hears of it once.
    /// </summary>
    void Refuse(TolvoException e)
    {
        refused = true;
        dropped = true;
        Log.Error($"[Activity] the backend refused the {record.type} record ({e.Message.Trim()}); it is dropped: "
            + Newtonsoft.Json.JsonConvert.SerializeObject(record));
        ActivitySaver.Instance.RemoveSchedule();
        Overlays.Current?.Toast(RefusedText, 1.5f);
    }

    async Task<ApiClient.Activity.RewardResp<IEffect>?> Upload()
    {
        try
        {
            return await ApiClient.Activity.Add<IEffect>(record);
        }
        catch (Exception e) when (MayHaveReachedBackend(e))
        {
            mayBeStored = true;
            Log.Warning("[Activity] the upload got no answer, sending it again: " + e.Message);
            return await ApiClient.Activity.Add<IEffect>(record);
        }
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
