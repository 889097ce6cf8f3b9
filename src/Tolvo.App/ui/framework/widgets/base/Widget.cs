using System.Collections;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// An element of the interface with the lifecycle of a scene component: enabled and disabled with its node's activity,
/// started before its first frame, updated every frame and every fixed step, with routines that stop on disable.
/// Widgets that read the finger subscribe to the element's global finger events in <see cref="OnEnable"/> and
/// unsubscribe in <see cref="OnDisable"/>, so a hidden widget hears nothing.
/// </summary>
public abstract class Widget : Box
{
    readonly Driver driver;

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

    public Routine StartRoutine(IEnumerator body) => driver.StartRoutine(body);

    public void StopAllRoutines() => driver.StopAllRoutines();

    /// <summary>Whether the finger's position lies on an element's rectangle, as the widget tests its own areas.</summary>
    public static bool Inside(UIElement? area, Finger f) => area != null && area.ActiveInHierarchy && area.ContainsWorldPoint(f.Position);

    sealed class Driver(Widget owner) : Component
    {
        protected override void OnEnable() => owner.OnEnable();
        protected override void Start() => owner.Start();
        protected override void Update() => owner.Update();
        protected override void FixedUpdate() => owner.FixedUpdate();
        protected override void OnDisable() => owner.OnDisable();
        protected override void OnDestroy() => owner.OnDestroy();
    }
}
