using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// The achievement popup above every page and scene. Requests wait in order and show one at a time once the app
/// has left start-up and sign-in; closing one runs its finish action, which confirms and pays the achievement.
/// </summary>
public sealed partial class AwardController : RewardOverlay<AwardController>
{
    public readonly List<AwardUIEffectItemData> awardItems = [];

    /// <summary>Whether popups may show now: past start-up and sign-in, and once the home scene's opening has played.</summary>
    public static Func<bool> MayShow { get; set; } =
        () => SceneManager.Active?.Name is { } name && name != "Startup" && name != "Login"
              && Outerior.MainSceneController.sceneLoadMovieCompletionSource.Task.IsCompleted;

    protected override float IntroSeconds => 1.2f;

    public void OnGainAchievement(List<UserAchievement> newAchievements)
    {
        foreach (var ua in newAchievements) OnGainAchievement(ua);
    }

    /// <summary>
    /// Queues the popup; its reward grid, or the level-up tip, follows when it closes. An achievement already waiting or on screen is not queued
    /// again: every refresh raises each unconfirmed achievement anew.
    /// </summary>
    public void OnGainAchievement(UserAchievement ua)
    {
        if (ua.achievement is not { } a) return;
        if (awardItems.Any(i => i.iconId == a.id)) return;
        var levelUp = false;
        AwardUIEffectItemData? reward = null;
        if (a.tag == Achievement.Tag.level)
        {
            // A level the backend has just granted raises the level at once, whatever the local score says.
            AchievementSystem.Instance.RefreshCurrentLevel();
            levelUp = AchievementSystem.Instance.currentLevel > 1;
        }
        else if (a.rewardEffect?.GetInfo() is { } info)
        {
            reward = new AwardUIEffectItemData { iconId = info.imageId, count = info.count ?? 1 };
        }
        AwardUIEffectItemData? entry = null;
        entry = new AwardUIEffectItemData
        {
            title = a.name,
            description = a.description,
            iconId = a.id,
            onFinished = () =>
            {
                AchievementSystem.Instance.ConfirmAchievement(ua).Forget("[AwardController] confirmation failed");
                // What it pays, or the new level, follows the popup, each its own moment rather than stacked on it.
                if (reward != null)
                    SeveralAwardsController.Instance.OnGain([reward], null).Forget("[AwardController] reward grid failed");
                // The steps of one jump show their popups in turn and then one tip, after the last of them.
                if (levelUp && !awardItems.Any(i => !ReferenceEquals(i, entry) && IsLevel(i.iconId)))
                    LevelUpTipPageController.Instance.Initialize().Forget();
            },
        };
        OnGainAward(entry, 1).Forget("[AwardController] popup failed");
    }

    static bool IsLevel(string achievementId) =>
        AchievementSystem.HasInstance && AchievementSystem.Instance.achievements.TryGetValue(achievementId, out var a) && a.tag == Achievement.Tag.level;

    public async Task OnGainAward(AwardUIEffectItemData item, float pictureScale)
    {
        awardItems.Add(item);
        while (!MayShow()) await Frame.NextFrame();
        if (finished) SpawnLoop(pictureScale).Forget("[AwardController] popups failed");
    }

    /// <summary>The to-do and habit pages call this; the reward comes through the achievements.</summary>
    public void OnCompleteTodoOrHabitItem() { }

    async Task SpawnLoop(float pictureScale)
    {
        while (awardItems.Count > 0)
        {
            if (forceTerminate)
            {
                awardItems.Clear();
                forceTerminate = false;
                return;
            }
            // The grid of what the last popup paid, or the level-up tip, has the screen first; the next popup follows
            // it, never under it.
            while ((SeveralAwardsController.HasInstance && SeveralAwardsController.Instance.Busy)
                   || (LevelUpTipPageController.HasInstance && LevelUpTipPageController.Instance.Busy)) await Frame.NextFrame();
            var item = awardItems[0];
            Initialize(pictureScale, RewardPictures.Achievement(item.iconId), item.title, item.description, item.onFinished);
            while (!finished) await Frame.NextFrame();
            awardItems.Remove(item);
        }
    }

    /// <summary>Shows one popup. A badge that cannot be drawn leaves its place empty; the popup still shows and pays.</summary>
    public void Initialize(float pictureScale, string awardSprite, string titleText, string descriptionText, Action? finish)
    {
        this.pictureScale = pictureScale;
        awardItem.Picture = awardSprite;
        awardTitle.Text = titleText;
        awardDescriptionText.Text = descriptionText;
        rotateLineCanvasGroup.Alpha = 1;
        Open(finish);
    }

    float pictureScale = 1;

    protected override void StartIntro()
    {
        awardItem.Scale = new System.Numerics.Vector2(0.2f * pictureScale);
        _ = awardItem.ScaleTo(pictureScale, IntroSeconds * 0.5f).SetEase(Ease.OutBack);
        particles.Alpha = 1;
        particles.Burst();
    }

    protected override void FadeExtras()
    {
        particles.FadeTo(0, disappearTime - 0.1f);
        rotateLineCanvasGroup.FadeTo(0, disappearTime - 0.1f);
    }

    public void PlayGainSound() => PlaySound();
}
