using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// "恭喜获得": the one display of every payout, a tile per reward with its count. Tiles of one icon are merged.
/// A batch that arrives while a grid is on screen waits and shows next, so nothing paid goes unseen.
/// </summary>
public sealed partial class SeveralAwardsController : SingletonComponent<SeveralAwardsController>
{
    public const float disappearTime = 0.5f;
    const float IntroSeconds = 0.8f;

    public List<AwardUIEffectItemData> awardItems = [];
    readonly Queue<(List<AwardUIEffectItemData> items, Action? onFinished)> waiting = new();
    public Action? onFinished;
    public bool forceTerminate;
    public bool canDisappear;
    public bool finished = true;

    UIElement root = null!;
    float introSpeed = 1;

    protected override void Awake()
    {
        base.Awake();
        root = BuildGrid();
        outsideAreaButton.Clicked += _ => OnClickPanel();
        root.SetActive(false);
    }

    protected override void OnDestroy()
    {
        root?.Destroy();
        base.OnDestroy();
    }

    /// <summary>Entries of one icon collapse into the first, with the counts summed, in order of first appearance.</summary>
    public static List<AwardUIEffectItemData> Merge(IEnumerable<AwardUIEffectItemData> items) =>
        items.GroupBy(i => i.iconId).Select(g => g.First() with { count = g.Sum(i => i.count) }).ToList();

    public async Task OnGain(List<AwardUIEffectItemData> newItems, Action? finish)
    {
        var merged = Merge(newItems);
        if (merged.Count == 0) return;
        await Frame.NextFrame();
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
        onFinished = finish;
        awardTitle.Text = "恭喜获得";
        FillTiles(awardItems);
        root.Alpha = 1;
        finished = false;
        forceTerminate = false;
        canDisappear = false;
        introSpeed = 1;
        root.SetActive(true);
        PlayIntro().Forget();
    }

    async Task PlayIntro()
    {
        awardItemContent.Scale = new System.Numerics.Vector2(0.6f);
        _ = awardItemContent.ScaleTo(1f, IntroSeconds * 0.6f).SetEase(Ease.OutBack);
        particles.Burst();
        PlaySound();
        for (float t = 0; t < IntroSeconds; t += Frame.DeltaTime * introSpeed) await Frame.NextFrame();
        CanDisappear();
    }

    public void PlaySound() => LulloSoundManager.PlaySound("Audio/Sound/gainitem.mp3");

    public void CanDisappear() => canDisappear = true;

    public void OnClickPanel()
    {
        if (!canDisappear)
        {
            introSpeed = 4;
            return;
        }
        canDisappear = false;
        root.FadeTo(0, disappearTime).OnComplete(() =>
        {
            root.SetActive(false);
            finished = true;
            onFinished?.Invoke();
        });
    }

    public void ForceTerminate()
    {
        OnClickPanel();
        forceTerminate = true;
    }
}
