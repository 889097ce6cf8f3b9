using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

/// <summary>
/// The profile header of the home screen: avatar, nickname, the creature's level with its collection score, and the
/// coin balance. It only reads. Name, level and avatar refresh each time it becomes active; the coins every frame.
/// </summary>
public sealed partial class AvatorPageControllerNew : Component
{
    public const string MainScene = "OuteriorBasement";

    protected override void Start()
    {
        openPersonalAccountMainPageButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToPersonalAccountPage);
        openLevelPageButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToTolvoLevelPage);
    }

    protected override void OnEnable() => LoadUserData().Forget("[Profile] filling the header failed");

    protected override void Update()
    {
        if (GlobalInitializer.userInitialized && UserManager.userData is { } data)
            currencyText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", data.currency?.coin ?? 0);
    }

    /// <summary>Fills name, level and avatar; in the main scene before the user is loaded, the next activation does.</summary>
    public async Task LoadUserData()
    {
        if (SceneManager.Active?.Name == MainScene && !GlobalInitializer.userInitialized) return;
        while (UserManager.userData == null)
        {
            await Frame.NextFrame();
            if (Node.IsDestroyed) return;
        }
        var name = UserManager.userProfile?.nickName;
        userNameText.Text = string.IsNullOrEmpty(name) ? "未命名" : name;
        var system = AchievementSystem.Instance;
        while (system.currentLevel == -1)
        {
            await Frame.NextFrame();
            if (Node.IsDestroyed) return;
        }
        var score = system.currentLevelScore;
        var need = system.GetCurrentLevelUpNeedExp();
        expProgress.Initialize();
        expProgress.Progress = need <= 0 ? 1 : score / need;
        levelCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", system.currentLevel);
        levelNameText.Text = system.GetCurrentLevelName() ?? "";
        levelRangeText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", score, need);
        LoadAvators();
    }

    public void LoadAvators() =>
        avatorImage.Sprite = UserManager.userProfile?.avatar is { Length: > 0 } id ? AddressableSpriteGetter.GetUserAvatorSprite(id) : null;
}
