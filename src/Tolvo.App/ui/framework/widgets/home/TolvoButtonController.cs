using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public enum MetaBallClickState { Idle = 0, Down = 1, Up = 2 }

/// <summary>
/// The feel of the soft creature button of the home screen: while pressed its two blobs, the eye and the body, lean
/// towards the finger; let go they spring back with a small recoil, and a release on the button swells the body and
/// throws a little burst. The idle animation rests while the finger is down. The button's action is its own click.
/// </summary>
public sealed class TolvoButtonController : Widget
{
    public MetaBallClickState metaBallClickState = MetaBallClickState.Idle;
    public bool clickAniming;
    public bool canDrag;
    public Vector2 originalEyePos;
    public UIElement? clickParticle;
    public UIElement dragArea;
    public UIElement eyeMetaball;
    public float eyeFollowFingerLength = 8;
    public UIElement ballMetaball;
    public float ballFollowFingerLength = 28;
    public readonly WidgetAnimator animator;

    /// <summary>How much the body grows at the top of the click swell.</summary>
    public const float SwellScale = 1.18f;

    /// <param name="idle">The idle animation of the blobs, played while nobody presses the button.</param>
    public TolvoButtonController(UIElement dragArea, UIElement eye, UIElement ball, Clip idle, UIElement? burst = null)
    {
        Name = nameof(TolvoButtonController);
        Size = new Vector2(float.NaN);
        this.dragArea = dragArea;
        eyeMetaball = eye;
        ballMetaball = ball;
        clickParticle = burst;
        animator = new WidgetAnimator().State("Idle", idle);
        Add(ball, eye, burst, dragArea);
        OnFinger(FingerPhase.Down, OnDown);
        OnFinger(FingerPhase.Update, OnMove);
        OnFinger(FingerPhase.Up, OnUp);
    }

    protected override void Start() => canDrag = true;

    protected override void Update()
    {
        // Over an opaque page nothing else moves: the idle bob rests rather than keep the screen redrawing.
        if (metaBallClickState == MetaBallClickState.Idle && !Tolvo.Engine.Graphics.RenderPasses.SceneCovered) animator.Update(Frame.DeltaTime);
    }

    public void ReplayCurrentAnimation() => animator.Play(animator.CurrentState, 0);

    Vector2 Direction(Finger f)
    {
        var d = f.Position - WorldRect.Center;
        return d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
    }

    // The press whose lift arrived before it was seen as down: its release still springs the blobs back.
    bool liftedEarly;

    void OnDown(Finger f)
    {
        if (!canDrag || metaBallClickState != MetaBallClickState.Idle || !dragArea.ContainsWorldPoint(f.Position)) return;
        animator.Enabled = false;
        originalEyePos = eyeMetaball.Translation;
        Lean(Direction(f));
        liftedEarly = false;
        DownNextFrame(f).Forget("[TolvoButton] press failed");
    }

    async Task DownNextFrame(Finger f)
    {
        await Frame.NextFrame();
        metaBallClickState = MetaBallClickState.Down;
        if (liftedEarly) Release(f);
    }

    void Lean(Vector2 direction)
    {
        eyeMetaball.KillTweens();
        ballMetaball.KillTweens();
        eyeMetaball.Translation = originalEyePos + direction * eyeFollowFingerLength;
        ballMetaball.Translation = direction * ballFollowFingerLength;
    }

    void OnMove(Finger f)
    {
        if (!canDrag || metaBallClickState != MetaBallClickState.Down) return;
        Lean(Direction(f));
    }

    void OnUp(Finger f)
    {
        if (!canDrag) return;
        // Pressed and lifted within one frame: the release is handled as soon as the press is.
        if (metaBallClickState == MetaBallClickState.Idle && !animator.Enabled) { liftedEarly = true; return; }
        if (metaBallClickState != MetaBallClickState.Down) return;
        Release(f);
    }

    void Release(Finger f)
    {
        metaBallClickState = MetaBallClickState.Up;
        if (dragArea.ContainsWorldPoint(f.Position)) Swell();
        var d = Direction(f);
        eyeMetaball.TranslateTo(originalEyePos, 0.15f);
        var recoil = Tween.Sequence();
        recoil.Append(ballMetaball.TranslateTo(-d * ballFollowFingerLength / 2.5f, 0.15f));
        recoil.Append(ballMetaball.TranslateTo(Vector2.Zero, 0.15f));
        Tween.Call(0.3f, () =>
        {
            metaBallClickState = MetaBallClickState.Idle;
            animator.Enabled = true;
        }).SetTarget(this);
    }

    void Swell()
    {
        if (clickAniming) return;
        clickAniming = true;
        var s = ballMetaball.Scale;
        var swell = Tween.Sequence();
        swell.Append(ballMetaball.ScaleTo(s * SwellScale, 0.15f));
        swell.Append(ballMetaball.ScaleTo(s, 1).SetEase(Ease.OutElastic));
        swell.OnComplete(() => clickAniming = false);
        if (clickParticle is ParticleBurst b) b.Play();
    }
}
