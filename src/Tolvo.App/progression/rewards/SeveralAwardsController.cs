using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// "恭喜获得": the one display of every payout, a tile per reward with its count. Tiles of one icon are merged.
/// A batch that arrives while a grid is on screen waits and shows next, so nothing paid goes unseen.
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

    /// <summary>A grid is on screen, or a batch handed over is about to open one.</summary>
    public bool Busy => !finished || arriving > 0;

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
        if (!finished)
        {
            waiting.Enqueue((merged, finish));
            return;
        }
        awardItems = merged;
        SpawnUI(finish).Forget("[SeveralAwardsController] grid failed");
    }

    async Task SpawnUI(Action? finish)
    {
        while (true)
        {
            if (forceTerminate)
            {
                awardItems.Clear();
                waiting.Clear();
                forceTerminate = false;
                return;
            }
            Initialize(finish);
            while (!finished) await Frame.NextFrame();
            awardItems.Clear();
            if (!waiting.TryDequeue(out var next)) return;
            (awardItems, finish) = next;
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
