using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Slide to confirm: the handle is dragged from its start spot to its end spot; letting go at the end calls
/// <see cref="onComplete"/> once, letting go earlier lets the handle slide back a little every frame. After a completed
/// slide it ignores the finger until the page sets <see cref="canSlide"/> again (the user cancelled the question).
/// </summary>
public sealed partial class SlideComponent : Widget
{
    public const string SlideAnim = "SlideAnim";

    public UIElement thisTransform = null!;
    public float totalLength;
    public Vector2 nowMousePos;
    public bool sliding;
    public float progress;
    public Action? onComplete;
    public bool canSlide = true;
    /// <summary>Progress lost per frame while the handle is not held: from the end it takes 100 frames.</summary>
    public float reduceSpeed = 0.01f;
    public UIElement touchArea = null!;
    public readonly WidgetAnimator slideAnimator = new() { Speed = 0 };
    public UIElement startPos = null!, endPos = null!;

    protected override void Start()
    {
        thisTransform = this;
        UILayout.Run();
        totalLength = Vector3.Distance(LocalOf(endPos), LocalOf(startPos));
    }

    protected override void OnDisable() => sliding = false;

    /// <summary>A marker's centre in this control's own space.</summary>
    Vector3 LocalOf(UIElement marker) => new(ToLocal(marker.WorldRect.Center), 0);

    void OnFingerDown(Finger f)
    {
        if (!canSlide || !Inside(touchArea, f)) return;
        sliding = true;
        thisTransform = this;
    }

    void OnFingerUpdate(Finger f)
    {
        if (!canSlide || !sliding) return;
        nowMousePos = thisTransform.ToLocal(f.Position);
        progress = totalLength <= 0 ? 0 : Math.Clamp((nowMousePos.X - LocalOf(startPos).X) / totalLength, 0, 1);
    }

    void OnFingerUp(Finger f)
    {
        if (!canSlide || !sliding) return;
        OnFingerUpdate(f);
        sliding = false;
        if (progress < 1) return;
        canSlide = false;
        onComplete?.Invoke();
    }

    protected override void Update()
    {
        if (!canSlide || progress < 0) return;
        if (!sliding) progress -= reduceSpeed;
        // Below the start the handle rests where it began.
        slideAnimator.Play(SlideAnim, MathF.Max(0, progress));
    }
}
