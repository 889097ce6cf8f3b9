using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// What the two reward overlays share: hidden, then an intro that a tap speeds up four times, then closable, then
/// a fade after which the finish action runs.
/// </summary>
public abstract class RewardOverlay<T> : SingletonComponent<T>, RewardOverlays.IOverlay where T : RewardOverlay<T>, new()
{
    bool RewardOverlays.IOverlay.IsUp => !finished;

    void RewardOverlays.IOverlay.Tap() => OnClickPanel();

    public const float disappearTime = 0.5f;

    public Action? onFinished;
    public bool forceTerminate;
    public bool canDisappear;
    public bool finished = true;

    protected UIElement root = null!;
    float introSpeed = 1;

    protected abstract float IntroSeconds { get; }

    /// <summary>Builds the overlay, hidden, and returns its root and its full-screen tap area.</summary>
    protected abstract (UIElement root, UIElement tapArea) Build();

    /// <summary>The overlay's own start of the intro: its motion and particles.</summary>
    protected abstract void StartIntro();

    /// <summary>What fades beside the root when it closes.</summary>
    protected virtual void FadeExtras() { }

    protected override void Awake()
    {
        base.Awake();
        RewardOverlays.shown.Add(this);
        (root, var tapArea) = Build();
        tapArea.Clicked += _ => OnClickPanel();
        root.SetActive(false);
    }

    protected override void OnDestroy()
    {
        RewardOverlays.shown.Remove(this);
        root?.Destroy();
        base.OnDestroy();
    }

    protected void Open(Action? finish)
    {
        onFinished = finish;
        finished = false;
        forceTerminate = false;
        canDisappear = false;
        introSpeed = 1;
        Tween.Kill(root);
        root.Alpha = 1;
        root.SetActive(true);
        PlayIntro().Forget("[RewardOverlay] intro failed");
    }

    async Task PlayIntro()
    {
        StartIntro();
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
        FadeExtras();
        root.FadeTo(0, disappearTime).OnComplete(() =>
        {
            root.SetActive(false);
            finished = true;
            onFinished?.Invoke();
        });
    }

    /// <summary>Closes what is on screen and drops what waits; the next request shows again.</summary>
    public void ForceTerminate()
    {
        OnClickPanel();
        forceTerminate = true;
    }
}

/// <summary>
/// Whether a reward overlay is on screen: the back key then closes it as a tap would, and never the page under the
/// rewards, which would strand them over another one.
/// </summary>
public static class RewardOverlays
{
    internal interface IOverlay
    {
        bool IsUp { get; }

        void Tap();
    }

    internal static readonly HashSet<IOverlay> shown = [];

    public static bool AnyUp => shown.Any(o => o.IsUp);

    /// <summary>A tap on the overlay on screen: it speeds the intro, or closes a reward that may close.</summary>
    public static void TapTop() => shown.FirstOrDefault(o => o.IsUp)?.Tap();
}
