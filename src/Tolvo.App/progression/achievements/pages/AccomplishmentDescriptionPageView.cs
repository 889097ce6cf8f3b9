using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>An achievement's badge, progress, description and reward, over the list; the back gesture waits meanwhile.</summary>
public sealed partial class AccomplishmentDescriptionPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;

    protected override void Start()
    {
        closePageButton.Pro().onClick += OnClosePage;
        outsideButton.Pro().onClick += OnClosePage;
    }

    public void Initialize(AccomplishmentItemController tile)
    {
        GoBackDetector.Instance.interactive = false;
        var achievement = tile.achievementItem;
        image.Picture = tile.iconPath;
        progressScrollBar.Initialize();
        progressScrollBar.Progress = achievement.isAchieved ? 1 : Math.Clamp(achievement.criterion.Progress, 0, 1);
        nameText.Text = achievement.name;
        descriptionText.Text = achievement.description;
        rewardText.Text = "解锁成就可获得：" + WhatItGives(achievement.rewardEffect?.GetInfo().description ?? "");
        uiManager.Popup(this);
    }

    /// <summary>A reward's line after "可获得：": "获得50金币" reads "50金币" there, so that the verb is not said twice.</summary>
    static string WhatItGives(string description) =>
        description.StartsWith("获得", StringComparison.Ordinal) ? description["获得".Length..] : description;

    public void OnClosePage()
    {
        uiManager.Back();
        GoBackDetector.Instance.interactive = true;
    }
}
