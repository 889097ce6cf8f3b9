using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;

/// <summary>
/// The one runner of guided tours. A tour hands it the overlay's parts and its steps; each accepted tap takes the
/// current step away, runs the next and presents it again, with a cooldown between taps. A step can hand the advance
/// to the real control under the highlight, or let go of the screen for a while and take it back.
/// </summary>
/// <remarks>
/// Taps are refused while a step still runs (its guide is away until it completes) and once the last step has been
/// left, so a tour never skips a step nor ends twice.
/// </remarks>
public sealed class TutorialController : SingletonComponent<TutorialController>
{
    public const string TerminateCurrent = "TerminateCurrent";
    public const string PlayNext = "PlayNext";
    public const float FadeSeconds = 0.3f;
    public const float InputFadeSeconds = 0.2f;

    public bool isShow;
    public float nowCD;
    public int nowStepCount;
    public int totalStepCount;
    public UIElement? baseGroup;
    public WidgetAnimator? baseAnimator;
    public List<Func<Task>> periodActions = [];
    public UIElement? unMaskClickableMask;
    public UIElement? tapArea;
    public bool switchingAnim;
    public Action? onPlay;
    public Action? onUpdate;
    public event Action? onTerminate;
    public float clickCD = 2;

    bool stepRunning, ending;

    /// <summary>A tour is on screen and has not let go of it: the back key waits until it ends.</summary>
    public bool HoldsInput => isShow && baseGroup is not { BlocksHits: false };
    UIElement? handedTo;
    Action<PointerEvent>? handOver;

    public void Initialize(UIElement baseGroup, WidgetAnimator baseAnimator, UIElement unMaskClickableMask, UIElement tapArea,
        List<Func<Task>> periodActions)
    {
        nowCD = 0;
        nowStepCount = 0;
        onPlay = null;
        onUpdate = null;
        onTerminate = null;
        this.baseGroup = baseGroup;
        this.baseAnimator = baseAnimator;
        this.unMaskClickableMask = unMaskClickableMask;
        this.tapArea = tapArea;
        this.periodActions = periodActions;
        totalStepCount = periodActions.Count;
        ending = false;
        DropHandOver();
    }

    public void Play()
    {
        if (baseGroup == null || baseAnimator == null) throw new InvalidOperationException("TutorialController.Play before Initialize");
        isShow = true;
        ending = false;
        baseAnimator.Enabled = false;
        baseGroup.KillTweens();
        baseGroup.Alpha = 0;
        baseGroup.FadeTo(1, FadeSeconds);
        baseAnimator.Enabled = true;
        onPlay?.Invoke();
        RunStep(0).Forget("[Tutorial] step 0 failed");
    }

    async Task RunStep(int index)
    {
        stepRunning = true;
        try { await periodActions[index](); }
        finally { stepRunning = false; }
    }

    public async Task OnSwitchToNext(bool ignoreCD)
    {
        if (!isShow || ending) return;
        if (!ignoreCD && (nowCD < clickCD || stepRunning || switchingAnim)) return;
        nowCD = 0;
        nowStepCount += 1;
        if (nowStepCount >= totalStepCount) ending = true;
        baseAnimator!.SetTrigger(TerminateCurrent);
        switchingAnim = true;
        try { await WaitForAnimation(); }
        finally { switchingAnim = false; }
        if (nowStepCount < totalStepCount)
        {
            await RunStep(nowStepCount);
            baseAnimator.SetTrigger(PlayNext);
        }
        else await Terminate();
    }

    /// <summary>Completes once the animator's current state has played through, one frame after the trigger.</summary>
    async Task WaitForAnimation()
    {
        await Frame.NextFrame();
        // Until the animator's update has taken the trigger, its time is still that of the step it leaves; a step
        // run then would set "PlayNext" beside the pending trigger, and either could win.
        while (baseAnimator is { } p && p.IsPending(TerminateCurrent)) await Frame.NextFrame();
        while (baseAnimator is { } a && !(a.NormalizedTime > 1)) await Frame.NextFrame();
    }

    /// <summary>For this step, the next advance comes from a click on the real button under the highlight.</summary>
    public void SetUnMaskTriggerButton(UIElement newButton)
    {
        DropHandOver();
        if (unMaskClickableMask != null) unMaskClickableMask.BlocksHits = false;
        if (tapArea != null) tapArea.Interactable = false;
        handedTo = newButton;
        handOver = _ => GoToNextPeriod();
        // Added after the button's own listeners: its action (opening its page) runs first.
        newButton.Clicked += handOver;
    }

    void GoToNextPeriod()
    {
        DropHandOver();
        OnSwitchToNext(true).Forget("[Tutorial] advance failed");
    }

    void DropHandOver()
    {
        if (handedTo != null && handOver != null) handedTo.Clicked -= handOver;
        handedTo = null;
        handOver = null;
        if (unMaskClickableMask != null) unMaskClickableMask.BlocksHits = true;
        if (tapArea != null) tapArea.Interactable = true;
    }

    public Task SetInputFreedom()
    {
        if (baseGroup == null) return Task.CompletedTask;
        baseGroup.KillTweens();
        baseGroup.FadeTo(0, InputFadeSeconds);
        baseGroup.BlocksHits = false;
        baseGroup.Interactable = false;
        return Task.CompletedTask;
    }

    public Task ControlInput()
    {
        if (baseGroup == null) return Task.CompletedTask;
        baseGroup.KillTweens();
        baseGroup.FadeTo(1, InputFadeSeconds);
        baseGroup.BlocksHits = true;
        baseGroup.Interactable = true;
        return Task.CompletedTask;
    }

    public async Task Terminate()
    {
        ending = true;
        await WaitForAnimation();
        baseAnimator!.Enabled = false;
        var group = baseGroup!;
        group.KillTweens();
        // The task ends here; the overlay goes on fading and the tour ends with the fade.
        _ = group.FadeTo(0, FadeSeconds).OnComplete(() =>
        {
            isShow = false;
            onTerminate?.Invoke();
            onUpdate = null;
        });
    }

    protected override void Update()
    {
        if (!isShow) return;
        baseAnimator?.Update(Frame.DeltaTime);
        if (!switchingAnim) nowCD += Frame.DeltaTime;
        onUpdate?.Invoke();
    }

    /// <summary>
    /// Where a target lies in the local space of the overlay's canvas. A control of a page is placed as it is; an object
    /// of the 3D scene is first projected to the screen by <paramref name="project"/> (the scene camera).
    /// </summary>
    public static Vector3 CalculateCanvasPositionFormTransform(UIElement canvasTr, Node objTr, Func<Vector3, Vector2>? project = null)
    {
        var screen = project != null ? project(objTr.Position)
            : objTr is UIElement e ? e.WorldRect.Center : new Vector2(objTr.Position.X, objTr.Position.Y);
        var local = canvasTr.ToLocal(screen);
        return new Vector3(local.X, local.Y, 0);
    }
}
