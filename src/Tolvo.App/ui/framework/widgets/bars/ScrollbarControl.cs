using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// The value of a horizontal bar, 0..1, that a finger can drag when <see cref="draggable"/> is set (a volume slider).
/// Every change of the value, from code or from the finger, raises <see cref="onValueChanged"/> once.
/// </summary>
public sealed class ScrollbarControl : Widget
{
    float value;
    Finger? finger;

    public bool draggable;
    public event Action<float>? onValueChanged;

    public ScrollbarControl()
    {
        Name = nameof(ScrollbarControl);
        OnFinger(FingerPhase.Down, OnDown);
        OnFinger(FingerPhase.Update, OnMove);
        OnFinger(FingerPhase.Up, OnUp);
    }

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (v == this.value) return;
            this.value = v;
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>Removes the listeners added at run time.</summary>
    public void RemoveAllListeners() => onValueChanged = null;

    protected override void OnDisable() => finger = null;

    void OnDown(Finger f)
    {
        if (!draggable || !ContainsWorldPoint(f.Position)) return;
        finger = f;
        OnMove(f);
    }

    void OnMove(Finger f)
    {
        if (f != finger) return;
        var r = WorldRect;
        Value = r.Width <= 0 ? 0 : (f.Position.X - r.X) / r.Width;
    }

    void OnUp(Finger f)
    {
        if (f == finger) finger = null;
    }

}
