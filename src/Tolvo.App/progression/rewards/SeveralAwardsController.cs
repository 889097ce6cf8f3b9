using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// "恭喜获得": the one display of every payout, a tile per reward with its count. Tiles of one icon are merged.
/// A batch that arrives while a grid or an achievement is on screen waits and shows next, so nothing paid goes unseen
/// and no two overlays lie one over the other.
/// </summary>
public sealed partial class SeveralAwardsController : RewardOverlay<SeveralAwardsController>
{
    public List<AwardUIEffectItemData> awardItems = [];
    readonly Queue<(List<AwardUIEffectItemData> items, Action? onFinished)> waiting = new();

    protected override float IntroSeconds => 0.8f;

    /// <summary>Seconds between two tiles' entrances.</summary>
    const float TileStagger = 0.08f;

    /// <summary>Entries of one icon collapse into the first, with the counts summed, in order of first appearance.</summary>
    public static List<AwardUIEffectItemData> Merge(IEnumerable<AwardUIEffectItemData> items) =>
        items.GroupBy(i => i.iconId).Select(g => g.First() with { count = g.Sum(i => i.count) }).ToList();

    int arriving;
    bool draining;

    /// <summary>A grid is on screen, a batch handed over is about to open one, or batches wait their turn.</summary>
    public bool Busy => !finished || arriving > 0 || draining;

    /// <summary>The achievement popup is on screen: a grid waits for it rather than covering it.</summary>
    static bool AwardUp => AwardController.HasInstance && !AwardController.Instance.finished;

    /// <summary>
    /// Shows the batch once the overlays before it have been closed: every popup has the screen to itself and is
    /// closed by its own tap.
    /// </summary>
    public async Task OnGain(IEnumerable<AwardUIEffectItemData> newItems, Action? finish = null)
    {
        var merged = Merge(newItems);
        if (merged.Count == 0) return;
        arriving++;
        try
        {
            await Frame.NextFrame();
        }
        finally
        {
            arriving--;
        }
        waiting.Enqueue((merged, finish));
        if (!draining) Drain().Forget("[SeveralAwardsController] grid failed");
    }

    async Task Drain()
    {
        draining = true;
        try
        {
            while (waiting.TryDequeue(out var next))
            {
                while (AwardUp || !finished)
                {
                    await Frame.NextFrame();
                    // Gone with its scene or its run: what waited goes with it, never into the next one.
                    if (IsDestroyed) return;
                }
                if (IsDestroyed) return;
                if (forceTerminate)
                {
                    waiting.Clear();
                    forceTerminate = false;
                    return;
                }
                awardItems = next.items;
                Initialize(next.onFinished);
                while (!finished && !IsDestroyed) await Frame.NextFrame();
                awardItems.Clear();
            }
        }
        finally
        {
            draining = false;
        }
    }

    public void Initialize(Action? finish)
    {
        awardTitle.Text = "恭喜获得";
        FillTiles(awardItems);
        Open(finish);
    }

    protected override void StartIntro()
    {
        // The whole grid springs up to the size that fits the screen, and its tiles pop in one after another.
        var fit = RewardLook.GridFit(awardItems.Count);
        awardItemContent.Scale = new System.Numerics.Vector2(0.6f * fit);
        _ = awardItemContent.ScaleTo(fit, IntroSeconds * 0.6f).SetEase(Ease.OutBack);
        var i = 0;
        foreach (var tile in awardItemContent.Children.OfType<UIElement>())
        {
            tile.Scale = new System.Numerics.Vector2(0.3f);
            _ = tile.ScaleTo(1f, IntroSeconds * 0.5f).SetEase(Ease.OutBack).SetDelay(Math.Min(i++, 8) * TileStagger);
        }
        particles.Burst();
    }
}
