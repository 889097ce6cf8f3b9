using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Brings the exercise target picker to life: while its wheel turns, an "up" or "down" arrow animation and the
/// creature's animation play at a speed that follows the spin; a wheel at rest stills them.
/// </summary>
public sealed class ExerciseTargetLine : Widget
{
    public Spinner targetSpinner;
    public readonly WidgetAnimator tolvoAnim, upAnim, downAnim;
    public float speedOffset = 10;
    public float maxSpeed = 3;
    public float minPauseValue = 0.02f;

    readonly UIElement tolvo, up, down;

    public ExerciseTargetLine(Spinner targetSpinner, UIElement creature, UIElement upArrow, UIElement downArrow)
    {
        Name = nameof(ExerciseTargetLine);
        Size = new Vector2(float.NaN);
        this.targetSpinner = targetSpinner;
        (tolvo, up, down) = (creature, upArrow, downArrow);
        tolvoAnim = Bob(creature, 12);
        upAnim = Bob(upArrow, 24);
        downAnim = Bob(downArrow, -24);
        Add(creature, upArrow, downArrow);
    }

    /// <summary>A clip that lifts and lets an element fall back over one second, over and over.</summary>
    static WidgetAnimator Bob(UIElement e, float reach) =>
        new WidgetAnimator { Enabled = false }.State("Play", new Clip(1, t =>
        {
            var phase = t % 1;
            e.Translation = new Vector2(0, MathF.Sin(phase * MathF.PI) * reach);
            e.Scale = new Vector2(1 + 0.06f * MathF.Sin(phase * MathF.PI));
        }));

    protected override void Start() => targetSpinner.onSlide += OnSpin;

    protected override void OnDestroy() => targetSpinner.onSlide -= OnSpin;

    protected override void Update()
    {
        foreach (var a in new[] { tolvoAnim, upAnim, downAnim })
        {
            a.Update(Frame.DeltaTime);
            // The clips loop for as long as they play.
            if (a.Enabled && a.NormalizedTime >= 1) a.Play(a.CurrentState, a.NormalizedTime % 1);
        }
    }

    public void OnSpin(float delta)
    {
        var s = speedOffset * delta;
        if (delta > minPauseValue)
        {
            Still(upAnim, up);
            Run(downAnim, Math.Clamp(s, 0, maxSpeed));
            Run(tolvoAnim, Math.Clamp(s, 0, maxSpeed));
        }
        else if (delta < -minPauseValue)
        {
            Run(upAnim, Math.Clamp(-s, 0, maxSpeed));
            Still(downAnim, down);
            Run(tolvoAnim, Math.Clamp(-s, 0, maxSpeed));
        }
        else
        {
            Still(upAnim, up);
            Still(downAnim, down);
            Still(tolvoAnim, tolvo);
        }
    }

    static void Run(WidgetAnimator a, float speed)
    {
        a.Enabled = true;
        a.Speed = speed;
    }

    /// <summary>Stops an animation and lets its element settle back to full size at 0.3 a second.</summary>
    static void Still(WidgetAnimator a, UIElement e)
    {
        if (!a.Enabled) return;
        a.Enabled = false;
        e.KillTweens();
        e.ScaleTo(Vector2.One, 0.3f).SetSpeedBased();
    }
}
