/*
 * Runs one star through fade-in, twinkle and fade-out while it drifts. Initialize stores the
 * timings and starts the fade-in, whose completion starts the twinkle routine. Update moves the
 * star and counts its life down, then fades it out and hands it to the onDisappear callback. The
 * owner must call Initialize before the first update, because a remaining life of 0 ends the star
 * at once.
 */
using System.Collections;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>One star of a page's background: a soft glow with a bright core that twinkles while it drifts.</summary>
public sealed class FunctionPageBackgroundParticle : Widget
{
    public const float BaseSize = 22;

    public bool disappearing;
    public float remainingLifeTime;
    public Action<FunctionPageBackgroundParticle>? onDisappear;
    public UIElement baseObj;
    public float appearTime, disappearTime, lifeTime, size, alpha, flashTimeInterval;
    public Vector3 speed;
    public UIElement starParticleObj;

    public FunctionPageBackgroundParticle() : this(Theme.Text) { }

    public FunctionPageBackgroundParticle(SKColor colour)
    {
        Name = "Star";
        Size = new Vector2(BaseSize);
        BlocksHits = false;
        baseObj = this;
        starParticleObj = new Box { Name = "Core", Anchor = Anchors.Center, Size = new Vector2(BaseSize / 3), Corners = Corners.Pill, Fill = colour, BlocksHits = false };
        Add(new Box
        {
            Name = "Glow", Anchor = Anchors.Center, Size = new Vector2(BaseSize / 3), Corners = Corners.Pill, Fill = colour.WithAlpha(90),
            Shadows = [Shadow.Glow(colour.WithAlpha(120), BaseSize)], BlocksHits = false
        }, starParticleObj);
    }

    public void Initialize(float appearTime, float disappearTime, float lifeTime, float size, float alpha, float flashTimeInterval,
        Vector3 speed, Action<FunctionPageBackgroundParticle> onDisappear)
    {
        (this.appearTime, this.disappearTime, this.lifeTime, this.size, this.alpha, this.flashTimeInterval, this.speed, this.onDisappear) =
            (appearTime, disappearTime, lifeTime, size, alpha, flashTimeInterval, speed, onDisappear);
        Scale = new Vector2(size);
        // The life includes the fade-in: with a life of 3 and an appear time of 1, about 2 remain
        // for twinkling.
        remainingLifeTime = lifeTime;
        baseObj.Alpha = 0;
        baseObj.FadeTo(alpha, appearTime).OnComplete(() => { if (!disappearing && IsEnabled) StartRoutine(Twinkle()); });
    }

    IEnumerator Twinkle()
    {
        while (!disappearing)
        {
            // Only the core pulses here, between 0.75 and alpha; the fades in and out act on the
            // whole star through baseObj. One full pulse takes two intervals.
            starParticleObj.FadeTo(0.75f, flashTimeInterval);
            yield return flashTimeInterval;
            starParticleObj.FadeTo(alpha, flashTimeInterval);
            yield return flashTimeInterval;
        }
    }

    protected override void Update()
    {
        var dt = Frame.DeltaTime;
        // Moving before the checks below keeps the star drifting during its fade-out.
        AnchoredPosition += new Vector2(speed.X, speed.Y) * dt;
        if (disappearing) return;
        remainingLifeTime -= dt;
        if (remainingLifeTime > 0) return;
        // Set before the tweens are killed, so the fade-out starts only once and the twinkle loop
        // ends at its next check.
        disappearing = true;
        baseObj.KillTweens();
        baseObj.FadeTo(0, disappearTime).OnComplete(() => onDisappear?.Invoke(this));
    }
}
