using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The home scene's controller: its music, the launch flow (the opening fly-in, then the day's popups one at a
/// time), the way into the three cabins, and the entries used by app shortcuts.
/// </summary>
public sealed class MainSceneController : Component, ISceneController
{
    public static int loadCount;

    /// <summary>Completes when the opening movie has ended; reward popups wait for it.</summary>
    public static TaskCompletionSource sceneLoadMovieCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public const string MusicPath = "Audio/BGM/mainscene.mp3";

    public OpeningMovie? mainSceneLoadMovie;

    public bool isInitialized => true;

    protected override void Awake()
    {
        if (!GlobalInitializer.gameInitialized) return;
        loadCount++;
        ScenesManager.Instance.SceneController = this;
        LulloSoundManager.PlayBgm(MusicPath, 0.75f, 1);
        LulloSoundManager.SetMusicVolume(MusicType.BGM, Settings.Instance.backgroundMusicVolume);
    }

    protected override void Start()
    {
        if (!GlobalInitializer.gameInitialized) return;
        try
        {
            SettingsController.Instance.RefreshAllSettings();
            if (loadCount == 1) GlobalInitializer.OnLoadFirstSceneSuccess();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Main scene initialize error");
            Overlays.Current?.Toast("初始化失败", 1.5f);
        }
    }

    /// <summary>
    /// Achievements whose popup was never closed come back 2 s after each return from a cabin. The wait runs on
    /// its own, so the transition (and its hold on input) ends at once.
    /// </summary>
    public Task OnLoadScene()
    {
        if (!AchievementSystem.HasInstance) return Task.CompletedTask;
        var unconfirmed = AchievementSystem.Instance.GetUnconfirmedAchievements();
        if (unconfirmed.Count > 0) RaiseLater(unconfirmed).Forget("[MainSceneController] unconfirmed achievements");
        return Task.CompletedTask;
    }

    static async Task RaiseLater(List<UserAchievement> unconfirmed)
    {
        await Frame.Delay(2.0);
        if (AchievementSystem.HasInstance) AchievementSystem.Instance.onAchievementsUnlocked?.Invoke(unconfirmed);
    }

    public Task LoadSceneFromStartUp()
    {
        if (UserManager.user?.userType == UserState.New)
        {
            Log.Info("OnNewUserLaunch");
            GlobalUIMask.Instance.Hide();
            // A new user gets no opening movie, so nothing waits for one.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            done.SetResult();
            sceneLoadMovieCompletionSource = done;
            UI.Pages.Onboarding.OnboardingPages.RunNewUserLaunch().Forget("[MainSceneController] new-user launch failed");
        }
        else
        {
            OnExistingUserLaunch().Forget("[MainSceneController] launch flow failed");
        }
        return Task.CompletedTask;
    }

    async Task OnExistingUserLaunch()
    {
        Log.Info("OnExistingUserLaunch");
        await PlayMainSceneLoadMovie();
        Log.Info("Finish PlayMainSceneLoadMovie");
        await ShowAfterLaunchPopups();
        Log.Info("Finish ShowAfterLaunchPopups");
    }

    Task PlayMainSceneLoadMovie()
    {
        // A pending source is reused, never replaced: whoever already waits on it must see it complete.
        if (sceneLoadMovieCompletionSource.Task.IsCompleted)
            sceneLoadMovieCompletionSource = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var source = sceneLoadMovieCompletionSource;
        if (mainSceneLoadMovie == null) { source.TrySetResult(); return source.Task; }
        var controller = Node.Scene?.Root.GetComponentInChildren<Cameras.CameraController>();
        if (controller != null) controller.Enabled = false;
        GlobalUIMask.Instance.Show();
        void Stopped()
        {
            mainSceneLoadMovie.Stopped -= Stopped;
            if (controller is { IsDestroyed: false }) controller.Enabled = true;
            if (!GlobalUIMask.isDestroy) GlobalUIMask.Instance.Hide();
            source.TrySetResult();
        }
        mainSceneLoadMovie.Stopped += Stopped;
        mainSceneLoadMovie.Play();
        return source.Task;
    }

    /// <summary>The day's popups in order, each opened only once the screen is back home.</summary>
    public async Task ShowAfterLaunchPopups()
    {
        var last = LocalSettings.GetOrDefault(LocalSettings.lastLaunchTimeKey, Instant.MinValue);
        var now = DateTimeUtil.now;
        LocalSettings.Set(LocalSettings.lastLaunchTimeKey, now);
        var isNewDay = IsNewAppDay(last, now);
        Log.Info($"lastLaunchTime={last}, isNewDay={isNewDay}");
        // A changed agreement holds back everything else until it is accepted.
        await UserPolicyController.Instance.CheckForUpdate();
        if (isNewDay) await OpenAndWait(UserStateEvent.ToSigninPage);
        if (isNewDay && Personality.yesterday != null) await OpenAndWait(UserStateEvent.ToDailySettlementPage);
        await UI.Pages.Announcement.AnnouncementMainPageController.OpenOnLaunchIfNew();
        // A failed mail refresh ends the flow here; it is the last step.
        await EmailsPageView.OpenOnLaunchIfUnread();
    }

    /// <summary>Whether two instants fall on different app days (days turn at 04:00 China time).</summary>
    public static bool IsNewAppDay(Instant last, Instant now) => last == Instant.MinValue || DateTimeUtil.TolvoDay(last) != DateTimeUtil.TolvoDay(now);

    static async Task OpenAndWait(UserStateEvent e)
    {
        var machine = UserStateMachineManager.Instance;
        if (!machine.TryTrigger(e)) return;
        while (!UserStateMachineManager.isDestroy && machine.currentStateName != nameof(UserStateType.Normal)) await Frame.NextFrame();
    }

    public Task GotoExerciseScene() => GotoCabin(Cabin.Exercise, SceneName.Exercise, "完成成就“渐入佳境”之后解锁！", "level-2");
    public Task GotoFocusScene() => GotoCabin(Cabin.Focus, SceneName.Focus, "完成成就“闪亮新锐”之后解锁！", "level-3");
    public Task GotoSleepScene() => GotoCabin(Cabin.Sleep, SceneName.Sleep, "完成成就“梦想启航”之后解锁！", "level-1");

    /// <summary>A locked cabin's "前往" ends on the description of the achievement that unlocks it.</summary>
    async Task GotoCabin(Cabin cabin, string scene, string lockedMessage, string achievementId)
    {
        if (UnlockManager.IsCabinUnlocked(cabin))
        {
            ScenesManager.Instance.LoadScene(scene);
            return;
        }
        if (!await DialogController.Instance.ShowAsync("舱室解锁", lockedMessage, "前往", "取消")) return;
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToMenuPage);
        await Frame.NextFrame();
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToAchievementPage);
        await Frame.Delay(0.5);
        // The description waits for the list; a failed load never finishes it, and nothing more is shown.
        for (var i = 0; i < 600 && !Progression.AccomplishmentMainPageView.initializeFinished; i++) await Frame.NextFrame();
        if (Progression.AccomplishmentMainPageView.initializeFinished)
            Progression.AccomplishmentMainPageView.Current?.OpenDescriptionPageByScript(achievementId);
    }

    public Task FastStartExercise() => Shortcut(UserStateEvent.PrepareExercise);
    public Task FastStartFocus() => Shortcut(UserStateEvent.PrepareFocus);
    public Task FastCheckTodo() => Shortcut(UserStateEvent.FastTodo);

    static async Task Shortcut(UserStateEvent second)
    {
        UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToChoosePage);
        await Frame.NextFrame();
        UserStateMachineManager.Instance.TryTrigger(second);
    }
}
