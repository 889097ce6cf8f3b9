using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Input;

/// <summary>
/// The one source of back input: the back key (Escape) and a rightward swipe from the left edge become
/// <see cref="onBackEvent"/>. Modal UI clears <see cref="interactive"/> while it is shown; then neither the key nor
/// the swipe goes back, nor while the input mask or the tour holds input, so nothing changes the screen under them.
/// A reward overlay on its own takes the key as a tap on it, so that one Escape puts it away as a tap would.
/// </summary>
public sealed class GoBackDetector : SingletonComponent<GoBackDetector>
{
    public bool interactive = true;
    public float? startTouchArea;
    public bool wait;
    public bool swipeCD = true;
    public int swiCDValue = 500;

    /// <summary>The least rightward travel of a back swipe: a quarter of the screen's width.</summary>
    public static float minGoBackDis = 1080 / 4f;

    event Action? onBackEvent;

    /// <summary>Something other than <see cref="interactive"/> that holds input: the mask, a transition, a dialog, the tour.</summary>
    public static Func<bool> InputHeld = () =>
        (GlobalUIMask.HasInstance && GlobalUIMask.Instance.IsShown)
        || (SceneLoad.ScenesManager.HasInstance && SceneLoad.ScenesManager.Instance.IsTransitioning)
        || (UI.Overlay.DialogController.HasInstance && UI.Overlay.DialogController.Instance.IsShown)
        || (UI.Tutorial.TutorialController.HasInstance && UI.Tutorial.TutorialController.Instance.HoldsInput);

    public void AddGoBackEvent(Action handler) => onBackEvent += handler;
    public void RemoveGoBackEvent(Action handler) => onBackEvent -= handler;

    /// <summary>The edge swipe is the other platform's form of back; here, as on Android, the back key alone goes back.</summary>
    public static bool SwipeEnabled;

    protected override void OnEnable()
    {
        UIInput.BackPressed += OnBackKey;
        if (SwipeEnabled) Fingers.Lifted += OnFingerUp;
    }

    protected override void OnDisable()
    {
        UIInput.BackPressed -= OnBackKey;
        Fingers.Lifted -= OnFingerUp;
    }

    protected override void OnDestroy()
    {
        onBackEvent = null;
        base.OnDestroy();
    }

    /// <summary>Whether back input may change the screen: nothing holds input, and no reward is on screen over it.</summary>
    bool Accepting => interactive && !InputHeld() && !Progression.RewardOverlays.AnyUp;

    /// <summary>
    /// The back key; while a dialog, the mask or the tour holds input it is ignored. A reward overlay takes it as a
    /// tap, and the page under it stays.
    /// </summary>
    public void OnBackKey()
    {
        if (wait || !interactive || InputHeld()) return;
        if (Progression.RewardOverlays.AnyUp) Progression.RewardOverlays.TapTop();
        else if (Accepting) Raise();
        else return;
        wait = true;
        Release().Forget("[GoBackDetector] back-key lock");
        async Task Release() { await Frame.Delay(0.3); wait = false; }
    }

    void OnFingerUp(Finger f)
    {
        if (!Accepting || !swipeCD) return;
        swipeCD = false;
        Cooldown().Forget("[GoBackDetector] swipe cooldown");
        if (f.StartPosition.X < startMaxScreenDis && f.Position.X - f.StartPosition.X >= minGoBackDis) Raise();
        async Task Cooldown() { await Frame.Delay(swiCDValue / 1000.0); swipeCD = true; }
    }

    /// <summary>The width of the swipe's start zone at the left edge, in screen units.</summary>
    public float startMaxScreenDis => startTouchArea ??= 48;

    void Raise()
    {
        try { onBackEvent?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[GoBackDetector] back handler failed"); }
    }
}
