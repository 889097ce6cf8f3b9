using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>Congratulates the user on a new creature level: the level before and after, and what the new one grants.</summary>
public sealed partial class LevelUpTipPageController : SingletonComponent<LevelUpTipPageController>
{
    public int oldLevel = -1;
    public int newLevel = -1;
    public UIManager uiManger = null!;
    UIElement baseComponent = null!;

    /// <summary>The highest level congratulated in this sign-in: the popups of a jump of two ask for one tip each.</summary>
    int shownLevel;

    int arriving;

    /// <summary>On screen, or about to be: the next achievement popup waits for it.</summary>
    public bool Busy => arriving > 0 || baseComponent.ActiveInHierarchy;

    protected override void Awake()
    {
        base.Awake();
        uiManger = UIManager.Create(Node, "LevelUpTip", UILayers.Dialogs);
        baseComponent = uiManger.AddPage(Layout(), nameof(LevelUpTipPageController));
        // Nothing of the tip stands on the dialog layer until it shows.
        uiManger.rootCanvas.SetActive(false);
        closeButton.OnClick = OnClose;
        AchievementSystem.Starting += OnSystemStarting;
        CaptureOldLevel().Forget();
    }

    protected override void OnDestroy()
    {
        AchievementSystem.Starting -= OnSystemStarting;
        base.OnDestroy();
    }

    /// <summary>Made when a user's achievements start loading, so the level it rises from is the one before any rise.</summary>
    public static void Prepare()
    {
        if (HasInstance || !UILayers.IsInstalled) return;
        _ = Instance;
    }

    // Each sign-in brings its own achievement system: its first level is where the next tip starts from.
    void OnSystemStarting(AchievementSystem system)
    {
        oldLevel = -1;
        shownLevel = 0;
        CaptureOldLevel().Forget();
    }

    async Task CaptureOldLevel()
    {
        while (!AchievementSystem.HasInstance || AchievementSystem.Instance.currentLevel == -1) await Frame.NextFrame();
        if (oldLevel == -1) oldLevel = AchievementSystem.Instance.currentLevel;
    }

    /// <summary>
    /// Shows the tip for the level reached now, from the level known before it. A level already congratulated shows
    /// nothing; one reached before this sign-in and never congratulated rises from the level below it.
    /// </summary>
    public async Task Initialize()
    {
        // A stack that was just made hides its pages when it starts, before its first frame.
        arriving++;
        try { await Frame.NextFrame(); }
        finally { arriving--; }
        var system = AchievementSystem.Instance;
        newLevel = system.currentLevel;
        if (newLevel < 2 || newLevel <= shownLevel) return;
        if (oldLevel < 1 || oldLevel >= newLevel) oldLevel = newLevel - 1;
        UpdateUI();
        uiManger.rootCanvas.SetActive(true);
        if (!baseComponent.ActiveSelf) uiManger.Popup(baseComponent);
        PlayIntro();
        shownLevel = newLevel;
        oldLevel = newLevel;
    }

    public void UpdateUI()
    {
        var system = AchievementSystem.Instance;
        oldLevelText.Text = oldLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        newLevelText.Text = newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        oldLevelName.Text = system.GetLevelName(oldLevel);
        newLevelName.Text = system.GetLevelName(newLevel);
        levelPrivilegeText.Text = system.GetLevelInfo(newLevel).rewardEffect?.GetInfo().description ?? "";
    }

    public void OnClose()
    {
        uiManger.Back();
        PutAwayWhenClosed().Forget();
    }

    async Task PutAwayWhenClosed()
    {
        while (baseComponent.ActiveSelf) await Frame.NextFrame();
        if (arriving == 0 && !baseComponent.ActiveSelf) uiManger.rootCanvas.SetActive(false);
    }

    /// <summary>The badge springs into its light with a burst of sparks.</summary>
    void PlayIntro()
    {
        levelBadge.Picture = RewardPictures.Achievement(AchievementSystem.Instance.GetLevelInfo(newLevel).id);
        levelBadge.Scale = new System.Numerics.Vector2(0.3f);
        _ = levelBadge.ScaleTo(1, 0.6f).SetEase(Ease.OutBack);
        sparkles.Burst();
    }
}
