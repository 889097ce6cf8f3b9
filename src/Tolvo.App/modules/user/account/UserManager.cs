using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>
/// Owns the signed-in account for the whole run: signs in, prepares a new account's starting data, resumes the saved
/// sign-in at start-up, keeps the current <see cref="User"/> and <see cref="UserGameData"/>, logs out, and takes over
/// the backend's "not logged in" and "user invalid" failures.
/// </summary>
public sealed partial class UserManager : SingletonComponent<UserManager>
{
    public const string LoginScene = "Login";

    public static User? user { get; private set; }

    public static UserGameData? userData { get; set; }

    public static UserProfile? userProfile => userData?.profile;

    public INativeAuthManager? authManager;

    /// <summary>Set by a developer start only: the sign-in that stands in for the host's.</summary>
    public static INativeAuthManager? DevelopmentAuth { get; set; }

    /// <summary>The logout under way; every further request for one joins it.</summary>
    static Task? runningLogout;

    protected override void Awake()
    {
        base.Awake();
        if (DevelopmentAuth != null) authManager = DevelopmentAuth;
        else if (NativeLib.HasHost && NativeLib.Host is INativeAuthHost host) authManager = new AndroidAuthManager(host);
        if (authManager is IRevocableAuth revocable) revocable.Revoked += OnCredentialRevoked;
    }

    protected override void OnDestroy()
    {
        if (authManager is IRevocableAuth revocable) revocable.Revoked -= OnCredentialRevoked;
        base.OnDestroy();
    }

    /// <summary>The handling of the last credential a platform withdrew; its failure is also logged.</summary>
    public Task? revocation { get; private set; }

    void OnCredentialRevoked(LoginPlatform platform)
    {
        Log.Warning(platform + " credentials revoked");
        revocation = OnBindRevoke(platform);
        revocation.Forget("[User] unbinding a revoked platform failed");
    }

    // ---- signing in ----

    public Task LoginByMobile(string mobile, string code) =>
        HandleLoginResult(ApiClient.User.LoginByMobile<User>(mobile, code), LoginPlatform.mobile);

    public async Task LoginByPlatform(LoginPlatform platform)
    {
        var payload = await (authManager ?? throw new NativeAuthException("此设备不支持该登录方式")).Authorize(platform);
        if (string.IsNullOrEmpty(payload)) throw new InvalidOperationException("payload is empty");
        await HandleLoginResult(ApiClient.User.LoginPlatform<User>(platform, payload), platform);
    }

    public bool IsLoginPlatformSupported(LoginPlatform platform) => authManager?.IsSupported(platform) ?? false;

    async Task HandleLoginResult(Task<LoginResponse<User>?> login, LoginPlatform platform)
    {
        var response = await login;
        if (response?.user == null || string.IsNullOrEmpty(response.token))
            throw new InvalidOperationException("The sign-in answer holds no user or no token");
        response.user.loginPlatform = platform;
        Log.Info("User State: " + response.user.userType);
        // A new account starts with nothing of the one before it.
        userData = null;
        SetCurrentUser(response.user);
        ApiClient.SetApiToken(response.token);
        if (response.user.userType == UserState.Delete) return;
        PersistenceManager.Instance.SaveLocalDB();
        Log.Info("Save User: id=" + response.user.id);
        var attrs = new Dictionary<string, object?> { ["platform"] = platform.ToString() };
        if (response.newCreated)
        {
            await InitDefaultData();
            EventTracker.TrackEvent("CreateUser", attrs);
        }
        else EventTracker.TrackEvent("UserLogin", attrs);
        PersistenceManager.Instance.SaveLocalDB();
        await GlobalInitializer.InitUserData();
    }

    /// <summary>A new account's starting profile, look, bare accessories, three to-dos and the built-in habit goal.</summary>
    async Task InitDefaultData()
    {
        await GetUserGameData();
        userData!.profile ??= new UserProfile();
        userData.profile.avatar = "initial_blue";
        var today = DateTimeUtil.Today();
        var group = new StarterTodoGroup(today,
        [
            new(Guid.NewGuid().ToString(), "custom", "点击右下角的加号添加新的待办事项", today, false),
            new(Guid.NewGuid().ToString(), "exercise", "跑步半小时", today, false),
            new(Guid.NewGuid().ToString(), "focus", "学习高等数学", today, false),
        ]);
        var goal = new StarterHabitGoal { target = "早睡早起", reward = "", startDate = today };
        await Task.WhenAll(
            SetUserGameData(),
            Modules.TolvoCustomization.TolvoCustomizationSystem.ResetUserData(),
            Modules.Accessory.TolvoAccessorySystem.SaveData(new Modules.Accessory.TolvoAccessoryConfiguration()),
            ApiClient.TodoList.Upsert(new[] { group }),
            CreateHabitGoal(goal));
        Log.Info("Init User Data Successfully");
    }

    static async Task CreateHabitGoal(StarterHabitGoal goal)
    {
        EventTracker.TrackEvent("HabitCheckIn_Create", new() { ["type"] = goal.type.ToString(), ["isSpecial"] = goal.isSpecial });
        await ApiClient.HabitCheckIn.Create(goal);
    }

    /// <summary>A to-do as the starting data writes it.</summary>
    sealed record StarterTodo(string id, string type, string description, LocalDate date, bool isCompleted);

    sealed record StarterTodoGroup(LocalDate date, List<StarterTodo> items);

    /// <summary>The built-in habit goal of every new account.</summary>
    sealed class StarterHabitGoal : IHabitCheckInGoal
    {
        public string? id { get; set; }
        public string target = "";
        public string reward = "";
        public LocalDate startDate;
        public int totalDays = -1;
        public int targetDays = -1;
        public bool isSpecial { get; set; } = true;
        public int targetCountPerDay = 1;
        public HabitCheckInType type = HabitCheckInType.Life;
        public List<HabitCheckInRecord> records { get; set; } = [];
    }

    // ---- the saved sign-in ----

    /// <summary>Resumes the saved sign-in at start-up; true when a user was restored. Failures reach the caller.</summary>
    public async Task<bool> TryLoadLoginData()
    {
        var stored = GetCurrentByLocal();
        if (stored == null || ApiClient.ApiToken == null) return false;
        Log.Info("Load User: " + stored.id);
        await TransientRetry.Run(GetCurrentByCloud, "the signed-in user");
        await GlobalInitializer.InitUserData();
        SetCurrentUser(user);
        return true;
    }

    public static void SetCurrentUser(User? u)
    {
        user = u;
        if (u != null) EventTracker.SetUser(u.id, u.mobile);
        SaveCurrentUser();
    }

    static User? GetCurrentByLocal() => LocalSettings.GetOrDefault<User?>(LocalSettings.userKey, null);

    static async Task GetCurrentByCloud()
    {
        var current = await ApiClient.User.GetCurrent<User>() ?? throw new InvalidOperationException("The server sent no user");
        // The platform of this sign-in is the client's own knowledge.
        if (user != null) current.loginPlatform = user.loginPlatform;
        else if (GetCurrentByLocal() is { } stored) current.loginPlatform = stored.loginPlatform;
        user = current;
        SaveCurrentUser();
    }

    static void SaveCurrentUser()
    {
        if (user != null) LocalSettings.Set(LocalSettings.userKey, user);
        else if (LocalSettings.Has(LocalSettings.userKey)) LocalSettings.Delete(LocalSettings.userKey);
    }

    // ---- leaving ----

    /// <summary>
    /// Signs out: tells the server when a token is held, drops the local database and every per-user cache, forgets
    /// the user, the game data and the token, and shows the login. Requests made while one runs join it.
    /// </summary>
    public static Task Logout(bool redirectToLoginScene)
    {
        if (runningLogout is { IsCompleted: false } running) return running;
        return runningLogout = RunLogout(redirectToLoginScene);
    }

    static async Task RunLogout(bool redirectToLoginScene)
    {
        if (ApiClient.ApiToken != null)
        {
            try { await ApiClient.User.Logout(); }
            catch (Exception e) { Log.Exception(e, "[UserManager] logout request failed"); }
        }
        PersistenceManager.Instance.ClearLocalData();
        LocalSettings.ResetData();
        GlobalInitializer.UnloadUserData();
        user = null;
        userData = null;
        ApiClient.ForgetApiToken();
        EventTracker.TrackEvent("UserLogout");
        if (redirectToLoginScene) await SceneManager.Load(LoginScene);
    }

    /// <summary>Asks the server to delete the account, then signs out; a refused request leaves the user signed in.</summary>
    public async Task Delete()
    {
        EventTracker.TrackEvent("User_Delete");
        await ApiClient.User.Delete();
        await Logout(true);
    }

    /// <summary>Developer action: wipes the account's data on the server, then signs out.</summary>
    public async Task ClearUserData()
    {
        if (ApiClient.ApiToken != null && user != null) await ApiClient.User.ClearUser();
        Logout(true).Forget("[UserManager] logout after clearing failed");
    }

    // ---- game data ----

    public async Task GetUserGameData() => userData = await ApiClient.UserGameData.Get<UserGameData>();

    public Task SetUserGameData() => ApiClient.UserGameData.Set(userData);

    public async Task RefreshData()
    {
        await GetCurrentByCloud();
        await GetUserGameData();
    }

    // ---- the backend's sign-in failures ----

    public static void SetNotLoginedCallback() =>
        ApiClient.RegisterErrorCodeHandler((int)TolvoErrorCode.UserNotLogined, NotLoginedApiErrorHandler);

    public static bool NotLoginedApiErrorHandler(string path, int errCode, string? errMsg)
    {
        Log.Error("Login Token Expired. Redirect to Login Page ...");
        ApiClient.SetApiToken(null);
        Logout(true).Forget("[UserManager] logout after an expired login failed");
        return true;
    }

    /// <summary>
    /// During start-up an invalid user is only forgotten, and start-up opens the login; afterwards it signs out like
    /// an expired login, so that nothing of that account stays on screen.
    /// </summary>
    public static void SetUserInvalidCallback() =>
        ApiClient.RegisterErrorCodeHandler((int)TolvoErrorCode.UserInvalid, (path, code, msg) =>
        {
            if (SceneManager.Active?.Name == GlobalInitializer.StartupScene)
            {
                user = null;
                return true;
            }
            return NotLoginedApiErrorHandler(path, code, msg);
        });

    internal static void ResetForTests()
    {
        user = null;
        userData = null;
        runningLogout = null;
    }
}
