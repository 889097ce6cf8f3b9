/*
 * Turns finger movement near the ends of a vertical list into two stretch amounts and shows them
 * as the vertical scale of the decorations. Finger events set draging and add to the amounts;
 * Update shrinks them while no drag runs, then clamps and applies them each frame.
 */
using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// Stretches a decoration at either end of a vertical list while the finger drags past that end, and shrinks it
/// back, ever faster, once the finger lifts. The shrink is a step per frame.
/// </summary>
public sealed class VerticalScrollViewDamping : Component
{
    const string NotVertical = "HorizontalScrollViewDamping only works with vertical scroll rect";

    public float topStrethSize;
    public float bottomStrethSize;
    /// <summary>
    /// Not seconds: frame time multiplied by stretchDecreaseSpeedUpFactor, summed while a stretch
    /// shrinks.
    /// </summary>
    public float stretchDecreaseTime;
    public bool draging;
    public ScrollView? scrollRect;
    public UIElement? topContent, bottomContent;
    public float stretchFactor = 0.00001f;
    public float stretchDampingFactor = 0.8f;
    public float stretchDecreaseFactor = 0.01f;
    public float stretchDecreaseSpeedUpFactor = 30;
    public Vector2 dampingRange = new(0.05f, 0.95f);

    /// <summary>
    /// Also false when scrollRect is null, which is what makes the later scrollRect! uses hold.
    /// </summary>
    bool Vertical => scrollRect is { Axis: Axis.Vertical };

    protected override void OnEnable()
    {
        scrollRect ??= Node as ScrollView;
        if (!Vertical) { Log.Warning(NotVertical); return; }
        scrollRect!.FingerDown += OnFingerDown;
        scrollRect.FingerUpdate += OnFingerUpdate;
        scrollRect.FingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        // The list and its axis must be the same as in OnEnable, or the handlers stay attached.
        if (!Vertical) { Log.Warning(NotVertical); return; }
        scrollRect!.FingerDown -= OnFingerDown;
        scrollRect.FingerUpdate -= OnFingerUpdate;
        scrollRect.FingerUp -= OnFingerUp;
    }

    void OnFingerDown(Finger f)
    {
        if (scrollRect!.ContainsWorldPoint(f.Position)) draging = true;
    }

    void OnFingerUp(Finger f) => draging = false;

    void OnFingerUpdate(Finger f)
    {
        if (!draging) return;
        // Resistance: with a damping factor of 0.8, a top stretch of 0.4 halves the movement and
        // 0.8 stops it.
        var w = Math.Clamp(1 - topStrethSize / stretchDampingFactor, 0, 1);
        var y = scrollRect!.NormalizedPosition;
        // Position 0 is the bottom end and 1 the top, so upward movement stretches the bottom and
        // downward movement the top.
        if (y < dampingRange.X) bottomStrethSize += w * f.Delta.Y * stretchFactor;
        else if (y > dampingRange.Y) topStrethSize -= w * stretchFactor * f.Delta.Y;
    }

    protected override void Update()
    {
        if (!Vertical) { Log.Warning(NotVertical); return; }
        if (!draging)
        {
            // With the default factors at 60 frames a second, the steps run 0.01, 0.015, 0.02 and
            // so on, until both amounts are used up.
            var c = stretchDecreaseFactor * (stretchDecreaseTime + 1);
            topStrethSize -= c;
            bottomStrethSize -= c;
            if (topStrethSize > 0 || bottomStrethSize > 0) stretchDecreaseTime += Frame.DeltaTime * stretchDecreaseSpeedUpFactor;
            else stretchDecreaseTime = 0;
        }
        // Both the shrink and a reversed drag can go below zero; the clamp keeps the scale at 1 or
        // more.
        topStrethSize = MathF.Max(0, topStrethSize);
        bottomStrethSize = MathF.Max(0, bottomStrethSize);
        if (topContent != null) topContent.Scale = new Vector2(1, 1 + topStrethSize);
        if (bottomContent != null) bottomContent.Scale = new Vector2(1, 1 + bottomStrethSize);
    }
}
