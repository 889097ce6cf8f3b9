using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;
using Finger = Tolvo.Engine.UI.Finger;
using Fingers = Tolvo.Engine.UI.Fingers;

namespace com.TolvoTech.Tolvo3D.Scripts.Effects;

/// <summary>
/// A ripple at every tap, drawn by a material centred on the tap's screen position: its "time" runs from 0 to 1 and
/// its "_RippleAlpha" from 1 to 0 over <see cref="duration"/>. A new tap first snaps the running ripple to its end.
/// </summary>
public sealed class TouchEffect : Component
{
    /// <summary>The ripple's values; <see cref="TouchRippleView"/> draws them over the screen.</summary>
    public PropertyBlock? TouchEffectShader;
    public float duration = 1;
    public Tween? anim;

    protected override void Awake() => Runtime.Quitting += OnQuitting;

    protected override void OnEnable() => Fingers.Tapped += OnTap;

    protected override void OnDisable() => Fingers.Tapped -= OnTap;

    protected override void OnDestroy() => Runtime.Quitting -= OnQuitting;

    void OnTap(Finger finger) => Ripple(finger.Position);

    public void Ripple(Vector2 screenPosition)
    {
        var m = TouchEffectShader;
        if (m == null) return;
        Tween.Kill(m, complete: true);
        m.SetVector("_TouchPosition", new Vector4(screenPosition, 0, 0));
        m.SetFloat("time", 0);
        m.SetFloat("_RippleAlpha", 1);
        anim?.Kill();
        Tween.To(() => m.GetFloat("time"), v => m.SetFloat("time", v), 1, duration).SetEase(Ease.InSine).SetTarget(m);
        anim = Tween.To(() => m.GetFloat("_RippleAlpha"), v => m.SetFloat("_RippleAlpha", v), 0, duration).SetEase(Ease.OutSine).SetTarget(m);
    }

    void OnQuitting() => TouchEffectShader?.SetVector("_TouchPosition", Vector4.Zero);
}
