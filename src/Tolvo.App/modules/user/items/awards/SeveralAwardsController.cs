using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>One entry of a reward popup.</summary>
public readonly record struct AwardUIEffectItemData(string title, string description, string iconId, int count, Action? onFinished);

/// <summary>
/// The popup that shows several rewards at once, one tile per kind: entries with the same icon are merged and their
/// counts added. While it shows, a further call shows nothing more.
/// </summary>
public sealed class SeveralAwardsController : SingletonComponent<SeveralAwardsController>
{
    ScrimView? popup;
    TaskCompletionSource? closed;

    public bool IsShown => popup is { IsDestroyed: false };

    /// <summary>Entries with the same icon id as one, in first-seen order; the first entry's texts and action stay.</summary>
    public static List<AwardUIEffectItemData> Merge(IEnumerable<AwardUIEffectItemData> awards)
    {
        var merged = new List<AwardUIEffectItemData>();
        foreach (var a in awards)
        {
            var i = merged.FindIndex(m => m.iconId == a.iconId);
            if (i < 0) merged.Add(a);
            else merged[i] = merged[i] with { count = merged[i].count + a.count };
        }
        return merged;
    }

    /// <summary>Completes when the popup has been closed (at once when it was already showing).</summary>
    public Task OnGain(IEnumerable<AwardUIEffectItemData> awards, Action? onFinish = null)
    {
        if (IsShown) return Task.CompletedTask;
        var entries = Merge(awards);
        closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PillButton ok;
        var tiles = entries.Select(e => (UIElement)RewardTile.Create(ItemPictures.ForIconId(e.iconId),
            "x" + e.count.ToString(System.Globalization.CultureInfo.InvariantCulture), e.title)).ToList();
        var frame = DialogFrame(Theme.Coin, "获得奖励", "收下托沃寄来的礼物吧");
        var grid = RewardTile.Centred(tiles);
        grid.Name = "Awards";
        grid.AlignSelf = Align.Stretch;
        frame.Add(grid);
        // The grid goes above the button, so the frame's own empty row stays unused.
        frame.Buttons.SetActive(false);
        var row = ButtonRow(ok = PrimaryButton("收下"));
        row.AlignSelf = Align.Stretch;
        frame.Add(row);
        popup = new ScrimView(frame) { Name = "SeveralAwards" };
        if (UILayers.IsInstalled) UILayers.Dialogs.Add(popup);
        EventTracker.AddHint("Awards: " + string.Join(", ", entries.Select(e => e.iconId + " x" + e.count)));
        var done = closed;
        ok.Pro(DialogButtonGroup).onClick += () =>
        {
            popup?.Destroy();
            popup = null;
            foreach (var e in entries) e.onFinished?.Invoke();
            onFinish?.Invoke();
            done.TrySetResult();
        };
        return done.Task;
    }

    const string DialogButtonGroup = "Awards";

    protected override void OnDestroy()
    {
        popup?.Destroy();
        closed?.TrySetResult();
        base.OnDestroy();
    }
}
