using System.Collections;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// An element of the interface with the lifecycle of a scene component: enabled and disabled with its node's activity,
/// started before its first frame, updated every frame and every fixed step, with routines that stop on disable.
/// Widgets that read the finger hear the global finger events through <see cref="OnFinger"/>, only while enabled.
/// </summary>
public abstract class Widget : Box
{
    readonly Driver driver;
    readonly List<(UIElement on, FingerPhase phase, Action<Finger> handler)> fingerHandlers = [];

    protected Widget(params Node?[] children) : base(children)
    {
        // Most widgets have a size of their own: placed alone, they stand centred rather than stretched.
        Anchor = Anchors.Center;
        driver = new Driver(this);
        AddComponent(driver);
    }

    /// <summary>True while the widget is active in the hierarchy and running.</summary>
    public bool IsEnabled => driver.IsActiveAndEnabled;

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// Hears one global finger event, on this widget or one of its parts, while the widget is enabled; a hidden widget
    /// hears nothing. Call it once, from the constructor.
    /// </summary>
    protected void OnFinger(FingerPhase phase, Action<Finger> handler, UIElement? on = null) => fingerHandlers.Add((on ?? this, phase, handler));

    void Listen(bool on)
    {
        foreach (var (e, phase, h) in fingerHandlers)
        {
            switch (phase, on)
            {
                case (FingerPhase.Down, true): e.FingerDown += h; break;
                case (FingerPhase.Down, false): e.FingerDown -= h; break;
                case (FingerPhase.Update, true): e.FingerUpdate += h; break;
                case (FingerPhase.Update, false): e.FingerUpdate -= h; break;
                case (FingerPhase.Up, true): e.FingerUp += h; break;
                case (FingerPhase.Up, false): e.FingerUp -= h; break;
                case (_, true): e.LongPress += h; break;
                default: e.LongPress -= h; break;
            }
        }
    }

    public Routine StartRoutine(IEnumerator body) => driver.StartRoutine(body);

    public void StopAllRoutines() => driver.StopAllRoutines();

    /// <summary>Whether the finger's position lies on an element's rectangle, as the widget tests its own areas.</summary>
    public static bool Inside(UIElement? area, Finger f) => area != null && area.ActiveInHierarchy && area.ContainsWorldPoint(f.Position);

    sealed class Driver(Widget owner) : Component
    {
        protected override void OnEnable()
        {
            owner.Listen(true);
            owner.OnEnable();
        }
        protected override void Start() => owner.Start();
        protected override void Update() => owner.Update();
        protected override void FixedUpdate() => owner.FixedUpdate();
        protected override void OnDisable()
        {
            owner.Listen(false);
            owner.OnDisable();
        }
        protected override void OnDestroy() => owner.OnDestroy();
    }
}
