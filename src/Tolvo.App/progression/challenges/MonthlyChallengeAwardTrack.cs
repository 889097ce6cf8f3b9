using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;

/// <summary>How far a challenge row or a tier has come.</summary>
public enum CompleteState { Incomplete = 0, Completed = 1, Completable = 2 }

/// <summary>
/// The monthly point-reward track: one tier per challenge point, highest at the top. A tier opens once the user's
/// challenge points reach it; collecting it also collects the open tiers below it, and shows all that was paid in
/// one reward grid.
/// </summary>
public sealed class MonthlyChallengeAwardTrack : Component
{
    public Column monthlyAwardContent = null!;

    /// <summary>The scroll view that holds the track; scrolled to the current tier after every load.</summary>
    public ScrollView? monthlyAwardScrollRect;

    /// <summary>After a load, position i holds the tier of point i + 1.</summary>
    public List<MonthlyChallengeAwardItem> monthlyChallengeAwardItems = [];

    public static MonthlyChallengeAwardTrack Create(UIElement parent, ScrollView? scroll = null)
    {
        var column = Stack();
        column.Name = "PointTrack";
        parent.Add(column);
        var track = column.AddComponent<MonthlyChallengeAwardTrack>();
        track.monthlyAwardContent = column;
        track.monthlyAwardScrollRect = scroll;
        return track;
    }

    public IReadOnlyList<ChallengePointReward> monthlyChallengeAwardDataList => ChallengeSystem.Instance.challengePointReward;

    public async Task LoadMonthlyChallengeAward()
    {
        monthlyChallengeAwardItems.Clear();
        foreach (var child in monthlyAwardContent.Children.ToArray()) child.Destroy();
        var tiers = monthlyChallengeAwardDataList;
        for (var i = tiers.Count - 1; i >= 0; i--)
        {
            var item = MonthlyChallengeAwardItem.Create(monthlyAwardContent);
            item.checkFunc = MonthlyChallengeAwardCheckFunc;
            item.gainFunc = MonthlyChallengeAwardGainFunc;
            item.Initialize(tiers[i]);
            monthlyChallengeAwardItems.Add(item);
        }
        await Frame.NextFrame();
        // In tier order before the checks are awaited: a tier that opens meanwhile can be collected, and its chain
        // finds the tiers below it by position.
        monthlyChallengeAwardItems.Reverse();
        await ScrollToCurrentTier();
    }

    /// <summary>
    /// Once every tier knows its state, brings the lowest tier not yet collected into view: the first tier for a
    /// new month, the top one when all are collected. While the track's tab is hidden, this waits for it to show.
    /// </summary>
    async Task ScrollToCurrentTier()
    {
        if (monthlyAwardScrollRect == null || monthlyChallengeAwardItems.Count == 0) return;
        var items = monthlyChallengeAwardItems.ToArray();
        foreach (var item in items)
        {
            try { await item.checking; }
            catch (Exception e) when (e is not OperationCanceledException) { /* logged by the check; the tier keeps its state */ }
        }
        scrollTarget = items.FirstOrDefault(i => i.state != CompleteState.Completed) ?? items[^1];
        if (monthlyAwardScrollRect.ActiveInHierarchy) ScrollToTarget();
    }

    MonthlyChallengeAwardItem? scrollTarget;

    protected override void OnEnable() => ScrollToTarget();

    void ScrollToTarget()
    {
        var target = scrollTarget;
        scrollTarget = null;
        if (target == null || target.row.IsDestroyed) return;
        monthlyAwardScrollRect?.ScrollTo(target.row, 0, Theme.GapLarge);
    }

    public static async Task<CompleteState> MonthlyChallengeAwardCheckFunc(ChallengePointReward data)
    {
        var claimed = await ApiClient.Achievement.GetChallengeReward() ?? [];
        if (claimed.Contains(data.point)) return CompleteState.Completed;
        return (UserManager.userData?.currency?.challengePoint ?? 0) >= data.point ? CompleteState.Completable : CompleteState.Incomplete;
    }

    /// <summary>
    /// Collects the tier and every open tier below it, highest first. Tiers already claimed are neither asked for nor
    /// shown again. When a step fails, what the steps before it paid is still shown, and the failure goes on up.
    /// </summary>
    public async Task<bool> MonthlyChallengeAwardGainFunc(MonthlyChallengeAwardItem item)
    {
        var claimed = (await ApiClient.Achievement.GetChallengeReward() ?? []).ToHashSet();
        var paid = new List<(MonthlyChallengeAwardItem tier, AwardUIEffectItemData award)>();
        try
        {
            for (var p = item.data.point; p >= 1; p--)
            {
                if (claimed.Contains(p)) continue;
                var tier = monthlyChallengeAwardItems.ElementAtOrDefault(p - 1) ?? throw new InvalidOperationException("no tier of point " + p);
                await ApiClient.Achievement.GainRewards(p);
                var info = tier.data.reward.GetInfo();
                paid.Add((tier, new AwardUIEffectItemData(info.itemName, tier.data.description, info.imageId, info.count ?? 1, null)));
            }
        }
        finally
        {
            if (paid.Count > 0)
            {
                foreach (var (tier, _) in paid) tier.SetUIState(CompleteState.Completed);
                await Refresh();
                SeveralAwardsController.Instance.OnGain(paid.Select(p => p.award)).Forget("[Challenge] reward popup failed");
            }
        }
        return paid.Count > 0;
    }

    static async Task Refresh()
    {
        try
        {
            await UserManager.Instance.GetUserGameData();
            await Inventory.Refresh();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Challenge] refreshing after a tier was paid failed");
        }
    }
}

/// <summary>One tier of the track: its reward, and its collect button once it is open.</summary>
public sealed class MonthlyChallengeAwardItem : Component
{
    public Func<MonthlyChallengeAwardItem, Task<bool>>? gainFunc;
    public Func<ChallengePointReward, Task<CompleteState>>? checkFunc;
    public ChallengePointReward data = null!;
    public CompleteState state;

    /// <summary>The last check started; complete once the tier shows its state.</summary>
    public Task checking = Task.CompletedTask;
    public Image iconImage = null!;
    public Label awardCountText = null!, pointText = null!, descriptionText = null!;
    public PillButton gainButton = null!;
    public ListRowView row = null!;

    public static MonthlyChallengeAwardItem Create(UIElement parent)
    {
        var icon = ItemPictures.Icon(Theme.IconSizeLarge);
        var count = Text("", Style.Figure.WithColor(Theme.Coin));
        count.Name = "Count";
        var button = PrimaryButton("领取", colour: Theme.Coin);
        var trailing = new Row(count, button) { Gap = Theme.GapSmall, CrossAlign = Align.Center };
        var row = ListRow("", "", leading: icon, trailing: trailing);
        row.Name = "Tier";
        parent.Add(row);
        var item = row.AddComponent<MonthlyChallengeAwardItem>();
        item.row = row;
        item.iconImage = icon;
        item.awardCountText = count;
        item.gainButton = button;
        item.pointText = row.Title;
        item.descriptionText = row.Subtitle!;
        return item;
    }

    protected override void Start() => gainButton.Pro().AddAsyncListener(() => OnGain());

    public void Initialize(ChallengePointReward tier)
    {
        data = tier;
        var info = tier.reward.GetInfo();
        iconImage.Sprite = ItemPictures.ForIconId(info.imageId);
        awardCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", info.count);
        pointText.Text = string.Format(CultureInfo.InvariantCulture, "{0} 挑战点", tier.point);
        descriptionText.Text = tier.description;
        CheckState();
    }

    public void CheckState()
    {
        if (checkFunc == null)
        {
            Log.Error("Check function is not set.");
            return;
        }
        checking = Check();
        checking.Forget("[Challenge] checking a tier failed");
    }

    async Task Check() => SetUIState(await checkFunc!(data));

    public async Task OnGain()
    {
        if (gainFunc == null)
        {
            Log.Error("Gain function is not set.");
            return;
        }
        if (await gainFunc(this)) SetUIState(CompleteState.Completed);
    }

    public void SetUIState(CompleteState newState)
    {
        state = newState;
        switch (newState)
        {
            case CompleteState.Completable:
                awardCountText.Text = "可领取";
                gainButton.Disabled = false;
                gainButton.SetActive(true);
                break;
            case CompleteState.Completed:
                awardCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.reward.GetInfo().count);
                gainButton.Disabled = true;
                gainButton.Label.Text = "已领取";
                row.Alpha = 0.6f;
                break;
            default:
                awardCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.reward.GetInfo().count);
                gainButton.Disabled = true;
                break;
        }
    }
}
