using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>What an ended activity achieved, filled when its end is confirmed.</summary>
public sealed class ActivitySettlementData
{
    public Duration totalTime;
    public double exerciseDistance;
    public double exerciseEnergy;
    public double exerciseStepCounts;

    /// <summary>The save was put off: the record is kept and paid when the next start or sign-in sends it.</summary>
    public bool rewardPending;
}

/// <summary>
/// The summary after an activity: its time and the reward it earned, or that it earned none. Its OK closes it.
/// The three activities differ only in the totals they print.
/// </summary>
public abstract partial class ActivitySettlementPageView : Component, IPageLayout
{
    public ActivitySettlementData data = new();
    public EffectInfo? effect;
    public UIManager uiManager = null!;

    protected override void Start() => closeButton.OnClick = () => OnClosePage().Forget("[Settlement] close failed");

    public virtual void Initialize(ActivitySettlementData data, EffectInfo? effect)
    {
        this.data = data;
        this.effect = effect;
        timeText.SetActive(true);
        details?.SetActive(true);
        uiManager.Popup(this);
        RefreshUI(data).Forget("[Settlement] refresh failed");
        LoadAwards().Forget("[Settlement] rewards failed");
    }

    /// <summary>
    /// The coins that a used item granted: the count alone, with no time and none of an earlier activity's lines,
    /// and the reward grid over it.
    /// </summary>
    public virtual void InitializeQuickly(int value)
    {
        uiManager.Popup(this);
        timeText.SetActive(false);
        details?.SetActive(false);
        awardContent.DestroyChildren();
        awardTip.Text = "获得了以下奖励：";
        countText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", value);
        countText.SetActive(true);
        Progression.SeveralAwardsController.Instance.OnGain([new() { iconId = "gold", count = value }])
            .Forget("[Settlement] reward grid failed");
    }

    public virtual Task OnClosePage()
    {
        uiManager.Back();
        return Task.CompletedTask;
    }

    public virtual Task RefreshUI(ActivitySettlementData currentData) => Task.CompletedTask;

    public const string PendingText = "记录已保留，下次启动时上传并发放奖励";

    public virtual Task LoadAwards()
    {
        awardContent.DestroyChildren();
        countText.SetActive(false);
        if (effect == null || effect.count == 0)
        {
            awardTip.Text = data.rewardPending ? PendingText : "未获得奖励";
            return Task.CompletedTask;
        }
        awardTip.Text = "获得了以下奖励：";
        var tile = SettlementAwardItemController.Create();
        tile.Initialize(effect);
        awardContent.Add(tile.Element);
        // The shared "恭喜获得" opens over the summary for what this activity paid.
        Progression.SeveralAwardsController.Instance.OnGain([new() { iconId = effect.imageId, count = effect.count ?? 1 }])
            .Forget("[Settlement] reward grid failed");
        return Task.CompletedTask;
    }
}

public sealed class FocusSettlementPageView : ActivitySettlementPageView
{
    protected override string Title => "专注完成";

    protected override SkiaSharp.SKColor Colour => Theme.Focus;

    public override Task RefreshUI(ActivitySettlementData currentData)
    {
        timeText.Text = ActivityParts.HoursMinutes(currentData.totalTime);
        return Task.CompletedTask;
    }
}
