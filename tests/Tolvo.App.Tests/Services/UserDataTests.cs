/*
 * Exercises the per-user start and sign-out in GlobalInitializer: modules are registered with
 * AddUserModule, loaded by InitUserData and torn down by UnloadUserData. The initializer, user
 * manager, scheduler and native SDK are static, so the tests reset what they touch before use or
 * in a finally block. Loads that wait for a frame progress through Runtime.Tick, which is why the
 * tests pump the engine before they await the result.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class UserDataTests
{
    [Fact]
    public async Task OneFailingModuleIsToastedAndTheOthersStillLoad()
    {
        using var app = new AppSandbox();
        using var log = new AppStatics.LogCapture();
        var ui = new FakeOverlays();
        Overlays.Current = ui;
        GlobalInitializer.ResetForTests(); // only the modules registered below
        // The static tables come from the package, and the game data from a backend that answers with an empty success.
        Support.TestPackage.Use();
        // Paths containing "/achievement" get an empty array as data, while the other requests get
        // a bare errCode 0 without data.
        var backend = new Support.FakeBackend();
        backend.Answer = (request, _) => Task.FromResult(Support.FakeBackend.Json(
            request.RequestUri!.AbsolutePath.Contains("/achievement", StringComparison.OrdinalIgnoreCase)
                ? """{"errCode":0,"data":[]}""" : """{"errCode":0}"""));
        com.TolvoTech.Tolvo3D.Scripts.Common.HttpTransport.Use(backend);
        try
        {
            var loaded = new List<string>();
            // Waiting for a frame keeps this load unfinished when the next module is started, so
            // the failure below happens while another load is pending.
            GlobalInitializer.AddUserModule("CheckIn", async () => { await Frame.NextFrame(); loaded.Add("CheckIn"); });
            // This throws from the call itself instead of returning a faulted task, so the
            // initializer has to guard the invocation as well as the await.
            GlobalInitializer.AddUserModule("Unlock", () => throw new InvalidOperationException("/unlock/get_all failed"));
            GlobalInitializer.AddUserModule("TodoList", async () => { await Frame.NextFrame(); loaded.Add("TodoList"); });
            // A load left for after the start neither holds the start up nor runs without a first screen to follow.
            GlobalInitializer.AddUserModule("Focus", () => { loaded.Add("Focus"); return Task.CompletedTask; }, afterStart: true);
            com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.SetCurrentUser(new() { id = "100000001" });
            var init = GlobalInitializer.InitUserData();
            // The modules need ticks to finish, so the loop supplies up to ten and stops early
            // once the start completes.
            for (var i = 0; i < 10 && !init.IsCompleted; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
            await init;
            // Another 200 ticks of 0.02 make 4 seconds of engine time, in which a wrongly released
            // "Focus" load would show up in the list.
            for (var i = 0; i < 200; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
            Assert.Equal(["CheckIn", "TodoList"], loaded);
            Assert.Equal(["初始化错误(Unlock)"], ui.Toasts);
            Assert.True(log.Has("InitUserData Failed parallelInitTasks[Unlock]"));
            Assert.True(log.Has("InitUserData Success"));
            Assert.True(GlobalInitializer.userInitialized);

            // Signing out drops the activity managers with the statistics of this user.
            var focus = com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.FocusManager.Instance;
            GlobalInitializer.UnloadUserData();
            Assert.False(GlobalInitializer.userInitialized);
            Assert.False(com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.FocusManager.HasInstance);
            Assert.False(com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.SleepManager.HasInstance);
            // Reading Instance can create the manager again, so this check has to follow the
            // HasInstance checks.
            Assert.NotSame(focus, com.TolvoTech.Tolvo3D.Scripts.Modules.Activity.FocusManager.Instance);
        }
        finally
        {
            Overlays.Current = null;
            com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.ResetForTests();
            GlobalInitializer.ResetForTests();
        }
    }

    /// <summary>
    /// Three jobs, a one-minute timer and the focusing guard are all live when the user data is
    /// unloaded. Only the "SaveLocalDB" job may remain, since sign-out must stop the rest.
    /// </summary>
    [Fact]
    public void SigningOutStopsWhatCouldStillActForTheUser()
    {
        using var app = new AppSandbox();
        var folder = Path.Combine(app.Folder, "host");
        NativeSDKReal.Init(new Tolvo.Desktop.Host.DesktopNativeHost(folder, AppConfig.BuildVersionCode));
        var backup = new Schedule("ActivitySchedule", new Every(1), () => { });
        var samples = new Schedule("RefreshSamples", new Every(1), () => { });
        var save = new Schedule("SaveLocalDB", new Every(10), () => { });
        foreach (var job in new[] { backup, samples, save }) Scheduler.Instance.AddSchedule(job);
        var alarm = TimerUtil.Create(false, 60_000, () => { });
        NativeSDKReal.ActivateFocusingGuard();
        try
        {
            GlobalInitializer.UnloadUserData();
            Assert.Equal(["SaveLocalDB"], Scheduler.Instance.Schedules.Select(j => j.name));
            Assert.True(alarm.Cancelled);
            Assert.False(NativeSDKReal.FocusingGuardActive);
        }
        finally
        {
            // This job survives the unload by design of the test, so it must be removed here or it
            // would stay in the shared Scheduler for later tests.
            Scheduler.Instance.RemoveSchedule(save);
            NativeSDKReal.DeactivateFocusingGuard();
            GlobalInitializer.ResetForTests();
        }
    }

    /// <summary>
    /// With the user manager reset, InitUserData must skip the registered module and send no
    /// request, yet still finish and set userInitialized, so callers waiting on that flag are not
    /// stuck.
    /// </summary>
    [Fact]
    public async Task WithNobodySignedInNothingIsFetched()
    {
        using var app = new AppSandbox();
        GlobalInitializer.ResetForTests();
        com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.ResetForTests();
        Support.TestPackage.Use();
        var backend = new Support.FakeBackend();
        var requests = 0;
        // The counter rises on every request that reaches the backend, so zero at the end proves
        // that none was sent.
        backend.Answer = (_, _) => { requests++; return Task.FromResult(Support.FakeBackend.Json("""{"errCode":0}""")); };
        com.TolvoTech.Tolvo3D.Scripts.Common.HttpTransport.Use(backend);
        try
        {
            var loaded = false;
            GlobalInitializer.AddUserModule("TodoList", () => { loaded = true; return Task.CompletedTask; });
            var init = GlobalInitializer.InitUserData();
            for (var i = 0; i < 10 && !init.IsCompleted; i++) global::Tolvo.Engine.Runtime.Tick(0.02);
            await init;
            Assert.False(loaded);
            Assert.Equal(0, requests);
            Assert.True(GlobalInitializer.userInitialized);
        }
        finally
        {
            GlobalInitializer.ResetForTests();
        }
    }
}
