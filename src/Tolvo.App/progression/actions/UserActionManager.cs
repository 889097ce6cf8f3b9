using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>A handler of one kind of simple action: decides whether and how it reaches the backend.</summary>
public delegate Task ActionCallback(SimpleUserAction action, int num);

/// <summary>
/// The one way the app reports what the user did to the backend's counters. Simple actions go to the handler
/// registered for their kind; finished activities and to-dos are posted here. After every report the challenges
/// and achievements are fetched again, so bars, popups and the level follow at once.
/// </summary>
public sealed class UserActionManager : Singleton<UserActionManager>
{
    Dictionary<SimpleUserAction.Kind, ActionCallback> actionCallbacks = [];

    /// <summary>Forgets every handler; comes before any registration.</summary>
    public void Init() => actionCallbacks = [];

    public void RegisterActionCallback(SimpleUserAction.Kind kind, ActionCallback callback) =>
        actionCallbacks[kind] = actionCallbacks.TryGetValue(kind, out var had) ? had + callback : callback;

    /// <summary>Removes the handler equal to <paramref name="callback"/>; a kind with none registered throws.</summary>
    public void UnregisterActionCallback(SimpleUserAction.Kind kind, ActionCallback callback)
    {
        var left = actionCallbacks[kind] - callback;
        if (left == null) actionCallbacks.Remove(kind);
        else actionCallbacks[kind] = left;
    }

    public bool HasCallback(SimpleUserAction.Kind kind) => actionCallbacks.ContainsKey(kind);

    public Task AddSimpleAction(SimpleUserAction.Kind kind, int num) => AddSimpleAction(new SimpleUserAction(kind), num);

    /// <summary>A failing handler fails the call: then no event is recorded and nothing is refreshed.</summary>
    public async Task AddSimpleAction(SimpleUserAction action, int num)
    {
        var name = action.kind.name;
        if (!actionCallbacks.TryGetValue(action.kind, out var callbacks))
        {
            Log.Warning("[UserActionManager] No callback for action: " + name);
        }
        else
        {
            Log.Info("[UserActionManager] Triggering action callback: " + name);
            foreach (var callback in callbacks.GetInvocationList().Cast<ActionCallback>())
                await callback(action, num);
        }
        EventTracker.TrackEvent("UserAction_" + name.Replace('-', '_'), null, EventTracker.Level.Info);
        await RefreshAfterReport();
    }

    /// <summary>The record's own kind chooses the path, whichever of the three is called.</summary>
    public Task<List<UserAchievement>> AddFocus(IActivityRecord record) => DispatchActivity(record);

    public Task<List<UserAchievement>> AddExercise(IActivityRecord record) => DispatchActivity(record);

    public Task<List<UserAchievement>> AddSleep(IActivityRecord record) => DispatchActivity(record);

    /// <summary>Called whenever a to-do's completion is set or cleared; the backend decides what counts.</summary>
    public Task<List<UserAchievement>> CompleteTodo<TTodo>(TTodo item) => DispatchTodo(item);

    /// <summary>Called when a completed to-do is deleted; the same request as <see cref="CompleteTodo{TTodo}"/>.</summary>
    public Task<List<UserAchievement>> CancelTodo<TTodo>(TTodo item) => DispatchTodo(item);

    /// <summary>The profile counter lives on the backend; this only fetches the new state.</summary>
    public Task DispatchUserInfo() => RefreshData();

    /// <summary>Challenges and achievements together; fails with the first failure of either.</summary>
    public async Task RefreshData()
    {
        await Task.WhenAll(ChallengeSystem.Instance.RefreshUserChallenges(), AchievementSystem.Instance.RefreshUserAchievements());
    }

    async Task<List<UserAchievement>> DispatchActivity(IActivityRecord record)
    {
        var unlocked = await ApiClient.Achievement.DispatchActivity<UserAchievement>(record) ?? [];
        await RefreshAfterReport();
        return unlocked;
    }

    async Task<List<UserAchievement>> DispatchTodo<TTodo>(TTodo item)
    {
        var unlocked = await ApiClient.Achievement.DispatchTodo<UserAchievement, TTodo>(item) ?? [];
        await RefreshAfterReport();
        return unlocked;
    }

    /// <summary>
    /// The backend has accepted the report, so the caller has succeeded; a failed refresh only delays the display
    /// until the next one, which raises every unconfirmed achievement again.
    /// </summary>
    async Task RefreshAfterReport()
    {
        try
        {
            await RefreshData();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[UserActionManager] refresh after a report failed");
        }
    }
}
