/*
 * Exercises UserManager directly, without pages, through sign-in, restart, logout, token loss and
 * account deletion. Each test runs its async steps inside Run on the main loop, returns what it
 * saw and asserts afterwards; CodeFor requests a code and reads it from the LocalBackend. A test
 * uses its own phone number, which is what makes its account a new one. Sign-in state lives in
 * statics and in LocalSettings, so the order of login, logout and reset within a test matters.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using Newtonsoft.Json.Linq;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Server;

namespace Tolvo.App.Tests.User;

/// <summary>Signing in, out and again against the real backend on loopback.</summary>
[Collection(AppStatics.Name)]
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// Empty scenes are enough, as the tests look only at which scene is active.
    /// </summary>
    sealed class LoginScene : Scene { protected override void Build(Node root) { } }

    sealed class BareScene : Scene { protected override void Build(Node root) { } }

    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();
    readonly LocalBackend backend;

    /// <summary>
    /// The backend needs the sandbox's DataPath. The login scene has to be registered before a
    /// forced sign-out tries to load it by name.
    /// </summary>
    public SignInTests()
    {
        backend = new LocalBackend(app.DataPath, seed: 7);
        Overlays.Current = overlays;
        SceneManager.Register(UserManager.LoginScene, () => new LoginScene());
        UnlockManager.ClearCache();
    }

    public void Dispose()
    {
        Overlays.Current = null;
        backend.Dispose();
        app.Dispose();
    }

    static T Run<T>(Func<Task<T>> body) => MainLoop.Run(body);

    /// <summary>
    /// Fails at once if sending was refused, so a later login error is not mistaken for it. A
    /// success leaves the toast "验证码已发送" behind, which tests that check toasts must count or clear.
    /// </summary>
    async Task<string> CodeFor(string phone)
    {
        Assert.True(await UserManager.Instance.SendSmsWithCatchAndToast(phone, MobileVerifyCodeUsage.login));
        return backend.LastCode(phone);
    }

    [Fact]
    public void A_new_account_starts_with_its_data_and_a_wrong_code_is_refused()
    {
        var (wrong, todos, habits, avatar) = Run(async () =>
        {
            var code = await CodeFor("13800000001");
            var wrongCode = code == "000000" ? "111111" : "000000";
            // The refusal arrives as an exception and does not use up the code: the right one is
            // accepted on the next line.
            var refused = await Assert.ThrowsAsync<TolvoException>(() => UserManager.Instance.LoginByMobile("13800000001", wrongCode));
            await UserManager.Instance.LoginByMobile("13800000001", code);
            var groups = await ApiClient.TodoList.FindAll<JObject>();
            var goals = await ApiClient.HabitCheckIn.Find<Goal>();
            return (refused.errCode, groups!.SelectMany(g => g["items"]!).Select(i => (string)i["description"]!).ToList(),
                goals.Select(g => g.target).ToList(), UserManager.userProfile!.avatar);
        });
        Assert.Equal(TolvoErrorCode.BadParam, wrong);
        Assert.Equal(["点击右下角的加号添加新的待办事项", "跑步半小时", "学习高等数学"], todos);
        Assert.Equal(["早睡早起"], habits);
        Assert.Equal("initial_blue", avatar);
        Assert.Equal("验证码已发送", overlays.Toasts[0]);
        Assert.Equal(LoginPlatform.mobile, UserManager.user!.loginPlatform);
        Assert.True(LocalSettings.Has(LocalSettings.userKey));
        // The only toast is the one from sending the code, so LoginByMobile itself shows none for
        // the wrong code; the caller has to report it.
        Assert.Single(overlays.Toasts);
        Assert.NotEmpty(UnlockManager.records);
    }

    /// <summary>
    /// A minimal goal of the interface's shape for the generic Find call; target is added so that
    /// the test can read the goal's text.
    /// </summary>
    sealed class Goal : com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data.IHabitCheckInGoal
    {
        public string? id { get; set; }
        public string target = "";
        public bool isSpecial { get; set; }
        public List<com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data.HabitCheckInRecord> records { get; set; } = [];
    }

    [Fact]
    public void A_restart_resumes_the_sign_in_without_doubling_the_starting_data()
    {
        var (resumed, count) = Run(async () =>
        {
            await UserManager.Instance.LoginByMobile("13800000002", await CodeFor("13800000002"));
            // These four steps imitate a new process: in-memory state is dropped, then the client
            // and its error callback are set up again. TryLoadLoginData has to succeed from stored
            // settings alone, with no code entered.
            app.Restart();
            UserManager.ResetForTests();
            ApiClient.Init();
            GlobalInitializer.SetApiErrorCallback();
            var ok = await UserManager.Instance.TryLoadLoginData();
            await UserManager.Logout(false);
            // The same number again is the same account: a sign-in, not a creation.
            await UserManager.Instance.LoginByMobile("13800000002", await CodeFor("13800000002"));
            var groups = await ApiClient.TodoList.FindAll<JObject>();
            // A new account has three starting items, so 3 is expected; had the second login
            // created them again, the sum would be 6.
            return (ok, groups!.Sum(g => g["items"]!.Count()));
        });
        Assert.True(resumed);
        Assert.Equal(3, count);
    }

    [Fact]
    public void A_revoked_token_lands_on_the_login_with_nothing_left_of_the_account()
    {
        var (taken, scene) = Run(async () =>
        {
            await UserManager.Instance.LoginByMobile("13800000003", await CodeFor("13800000003"));
            // Drops the toast from sending the code, so that the empty list asserted below speaks
            // only of the token loss.
            overlays.Toasts.Clear();
            // The server forgets the token, as when it is revoked elsewhere.
            var token = ApiClient.ApiToken;
            // Calling the API directly, and not UserManager.Logout, ends the token on the server
            // while the client still believes it is signed in.
            await ApiClient.User.Logout();
            var failure = await Record.ExceptionAsync(() => UserManager.Instance.GetUserGameData());
            // The scene change takes further frames after the call has failed. Twenty frames bound
            // the wait, so a change that never comes fails on the scene name and does not hang.
            for (var i = 0; i < 20 && SceneManager.Active?.Name != UserManager.LoginScene; i++) await Frame.NextFrame();
            Assert.NotNull(token);
            return (failure, SceneManager.Active?.Name);
        });
        // The caller gets TakenOverException, which tells it that the failure is already handled;
        // together with the empty toast list, this means no second message for the user.
        Assert.IsType<TakenOverException>(taken);
        Assert.Equal(UserManager.LoginScene, scene);
        Assert.Empty(overlays.Toasts);
        Assert.False(overlays.SpinnerUp);
        // Both copies of the account must go: the statics here and the stored user and token
        // further down. A leftover stored pair could be picked up at the next start.
        Assert.Null(UserManager.user);
        Assert.Null(UserManager.userData);
        Assert.Null(ApiClient.ApiToken);
        Assert.Empty(UnlockManager.records);
        Assert.False(LocalSettings.Has(LocalSettings.userKey));
        Assert.False(LocalSettings.Has(LocalSettings.apiTokenKey));
    }

    [Fact]
    public void A_second_account_sees_nothing_of_the_first()
    {
        var (first, second, renamed) = Run(async () =>
        {
            await UserManager.Instance.LoginByMobile("13800000004", await CodeFor("13800000004"));
            await UserManager.Instance.SetCabinName(Cabin.Focus, "书房");
            var firstId = UserManager.user!.id;
            await UserManager.Logout(true);
            await UserManager.Instance.LoginByMobile("13800000005", await CodeFor("13800000005"));
            return (firstId, UserManager.user!.id, UserManager.GetCabinName(Cabin.Focus));
        });
        Assert.NotEqual(first, second);
        // The first account renamed its Focus cabin to 书房; the second must see the default name,
        // so neither the server data nor a cached copy has carried over.
        Assert.Equal("专注舱", renamed);
    }

    [Fact]
    public void A_deletion_pending_stops_at_the_user_and_restoring_brings_everything_back()
    {
        var (state, loaded, restored) = Run(async () =>
        {
            await UserManager.Instance.LoginByMobile("13800000006", await CodeFor("13800000006"));
            await UserManager.Instance.Delete();
            // Clears what the first login loaded. Otherwise dataLoaded would be true even if the
            // second login stopped at the user, as it must while deletion is pending.
            UserManager.userData = null;
            await UserManager.Instance.LoginByMobile("13800000006", await CodeFor("13800000006"));
            var pending = UserManager.user!.userType;
            var dataLoaded = UserManager.userData != null;
            await ApiClient.User.Restore();
            var ok = await UserManager.Instance.TryLoadLoginData();
            // Loading must both succeed and show a user out of the Delete state, so either failure
            // makes restored false.
            return (pending, dataLoaded, ok && UserManager.user!.userType != UserState.Delete);
        });
        Assert.Equal(UserState.Delete, state);
        Assert.False(loaded);
        Assert.True(restored);
    }

    [Fact]
    public void An_invalid_user_is_only_forgotten_during_start_up_and_signed_out_after_it()
    {
        SceneManager.Register(GlobalInitializer.StartupScene, () => new BareScene());
        SceneManager.Register("Home", () => new BareScene());
        var (duringStartup, storedAfterStartup, after, scene) = Run(async () =>
        {
            await UserManager.Instance.LoginByMobile("13800000007", await CodeFor("13800000007"));
            await SceneManager.Load(GlobalInitializer.StartupScene);
            // Only the game-data call is answered with error 1006; 0 lets other paths through, so
            // the login itself keeps working.
            backend.FailWith = path => path == "/UserGameData/GetUserGameData" ? 1006 : 0;
            await Assert.ThrowsAsync<TakenOverException>(() => UserManager.Instance.GetUserGameData());
            var forgotten = UserManager.user == null;
            // During start-up the user leaves memory but the stored copy stays, in contrast to the
            // full sign-out in the second half.
            var stored = LocalSettings.Has(LocalSettings.userKey);

            backend.FailWith = _ => 0;
            await UserManager.Instance.LoginByMobile("13800000007", await CodeFor("13800000007"));
            // Which scene is active decides the handling, so the same error is provoked again from
            // a scene other than start-up. Now the stored user must go and the login scene must
            // open.
            await SceneManager.Load("Home");
            backend.FailWith = path => path == "/UserGameData/GetUserGameData" ? 1006 : 0;
            await Assert.ThrowsAsync<TakenOverException>(() => UserManager.Instance.GetUserGameData());
            for (var i = 0; i < 20 && SceneManager.Active?.Name != UserManager.LoginScene; i++) await Frame.NextFrame();
            return (forgotten, stored, LocalSettings.Has(LocalSettings.userKey), SceneManager.Active?.Name);
        });
        Assert.True(duringStartup);
        Assert.True(storedAfterStartup);
        Assert.False(after);
        Assert.Equal(UserManager.LoginScene, scene);
        Assert.Null(ApiClient.ApiToken);
    }
}
