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
/// coin balance. It only reads. Name, level and avatar refresh each time it becomes active, and again whenever one
/// of them changes while it stays on screen (a draw that raises the score, a new nickname); the coins every frame.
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

    /// <summary>What the header shows now; a difference from the live values fills it again.</summary>
    (int level, float score, string? name, string? avatar)? shown;

    bool filling;

    double? shownCoins;

    protected override void Update()
    {
        if (!GlobalInitializer.userInitialized || UserManager.userData is not { } data) return;
        var coins = data.currency?.coin ?? 0;
        // Formatted only when it changes: this runs every frame.
        if (coins != shownCoins)
        {
            currencyText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", coins);
            shownCoins = coins;
        }
        if (filling || !AchievementSystem.HasInstance) return;
        // Also the first fill: one started while the widget was being built had no texts to fill yet.
        if (shown is not { } was || was != Live()) LoadUserData().Forget("[Profile] refreshing the header failed");
    }

    static (int level, float score, string? name, string? avatar) Live()
    {
        var system = AchievementSystem.Instance;
        return (system.currentLevel, system.currentLevelScore, UserManager.userProfile?.nickName, UserManager.userProfile?.avatar);
    }

    /// <summary>Fills name, level and avatar; in the main scene before the user is loaded, the next activation does.</summary>
    public async Task LoadUserData()
    {
        if (SceneManager.Active?.Name == MainScene && !GlobalInitializer.userInitialized) return;
        filling = true;
        try { await Fill(); }
        finally { filling = false; }
    }

    async Task Fill()
    {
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
        // Taken first: a part that fails to fill is not retried every frame.
        shown = Live();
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
