using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A button that clicks only after a hold of <see cref="progressValue"/> seconds, a ring filling meanwhile and draining
/// as fast when the finger lets go early. Laid on any clickable element; the lift that follows a completed hold does not
/// click it at all. A completed hold also folds the audio strip the button sits in.
/// </summary>
public sealed class PressToClick : Widget
{
    public bool useful;
    public UIElement _button;
    public bool pressed;
    public AudioTabBar? audioTabBar;
    public RingChart ringChart;
    public float pressedTime;
    public float progressValue = 1.5f;

    public PressToClick(UIElement button, float ringSize)
    {
        Name = nameof(PressToClick);
        Size = new Vector2(ringSize);
        _button = button;
        _button.Anchor = Anchors.Center;
        ringChart = new RingChart(ringSize, Theme.Accent) { Anchor = Anchors.Center };
        Add(ringChart, _button);
        _button.Clicked += SwallowLift;
        OnFinger(FingerPhase.Down, OnFingerDown);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    protected override void OnEnable()
    {
        useful = false;
        audioTabBar ??= Parent?.GetComponentInParent<AudioTabBar>();
    }

    protected override void OnDisable() => pressed = false;

    /// <summary>The button's own taps are held back: it answers a completed hold only, and its lift clicks nothing.</summary>
    static void SwallowLift(PointerEvent e) => e.Handled = true;

    void OnFingerDown(Finger f)
    {
        if (!_button.ContainsWorldPoint(f.Position)) return;
        pressed = true;
        pressedTime = 0;
    }

    void OnFingerUp(Finger f) => pressed = false;

    protected override void Update()
    {
        var dt = Frame.DeltaTime;
        pressedTime = MathF.Max(0, pressedTime + (pressed ? dt : -dt));
        if (pressedTime <= progressValue) return;
        useful = true;
        Click?.Invoke();
        audioTabBar?.Shrink();
        pressed = false;
        pressedTime = 0;
    }

    /// <summary>Raised when a hold completes; the page wires the button's action here.</summary>
    public event Action? Click;

    protected override void FixedUpdate() => ringChart[0] = pressedTime / progressValue;
}
