/*
 * Spawns background stars from a routine and keeps a list of the live ones. SpawnLoop calls Spawn,
 * which picks a point, creates a star, initialises it with random values and passes Remove as its
 * end callback. Remove takes a faded star off the list and destroys it. Pausing leaves the routine
 * idling and lets existing stars finish, while Stop ends the routine and destroys them.
 */
using System.Collections;
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Fills the background of an activity page with slowly drifting, twinkling stars: at random intervals a star is put
/// at a random point of <see cref="spawnArea"/> with random timings, size, brightness and drift; it fades in, twinkles,
/// drifts, fades out and is gone.
/// </summary>
public sealed class FunctionPageBackgroundParticleSystem : Widget
{
    public readonly List<FunctionPageBackgroundParticle> particles = [];
    public Routine? spawnLoop;
    public Func<FunctionPageBackgroundParticle> starTemplate = () => new FunctionPageBackgroundParticle();
    public bool spawnEvenCanNotBeSeen;
    public UIElement spawnArea;
    public UIElement particleContent;
    public bool isPlaying = true;
    /// <summary>
    /// Each pair is a range for Draw, with X as the low end and Y as the high end.
    /// </summary>
    public Vector2 spawnTimeInterval = new(0.2f, 1.6f), appearTime = new(0.6f, 1.4f), disappearTime = new(0.8f, 1.6f),
        lifeTime = new(3, 7), size = new(0.6f, 1.4f), alpha = new(0.35f, 0.9f), flashTimeInterval = new(0.5f, 1.2f);
    public Vector3 minSpeed = new(-6, 4, 0), maxSpeed = new(6, 16, 0);

    public FunctionPageBackgroundParticleSystem()
    {
        Name = nameof(FunctionPageBackgroundParticleSystem);
        Anchor = Anchors.Fill;
        BlocksHits = false;
        spawnArea = this;
        particleContent = new UIElement { Name = "Stars", Anchor = Anchors.Fill, BlocksHits = false };
        Add(particleContent);
    }

    protected override void OnEnable()
    {
        // Play starts a routine only when this is null, so a leftover handle would keep the loop
        // from restarting.
        spawnLoop = null;
        if (isPlaying) Play();
    }

    protected override void OnDisable() => spawnLoop = null;

    public void Play()
    {
        isPlaying = true;
        spawnLoop ??= StartRoutine(SpawnLoop());
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        spawnLoop?.Stop();
        spawnLoop = null;
        // Iterates over a copy, so the list may change while stars are being destroyed.
        foreach (var p in particles.ToArray()) p.Destroy();
        particles.Clear();
    }

    IEnumerator SpawnLoop()
    {
        while (true)
        {
            while (!isPlaying) yield return null;
            Spawn();
            // The cast drops the fraction: a draw of 1.4 waits 1, while a draw of 0.7 becomes 0
            // and the loop resumes on the next frame.
            var wait = (int)Draw(spawnTimeInterval);
            if (wait >= 1) yield return (float)wait;
            else yield return null;
        }
    }

    static float Draw(Vector2 range) => Rng.Range(range.X, range.Y);

    void Spawn()
    {
        var r = spawnArea.WorldRect;
        var point = new Vector2(r.X + Rng.Value * r.Width, r.Y + Rng.Value * r.Height);
        // An off-screen point yields no star unless the flag is set; the loop still waits before
        // its next try.
        if (!spawnEvenCanNotBeSeen && !(point.X >= 0 && point.X <= Screen.Width && point.Y >= 0 && point.Y <= Screen.Height)) return;
        var star = starTemplate();
        star.Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        particleContent.Add(star);
        // The point is in world space, so the container's origin is subtracted: a point at X 300
        // in a container starting at X 100 gives 200.
        star.AnchoredPosition = point - new Vector2(particleContent.WorldRect.X, particleContent.WorldRect.Y);
        var life = Draw(lifeTime);
        var appear = Draw(appearTime);
        var disappear = Draw(disappearTime);
        var scale = Draw(size);
        var bright = Draw(alpha);
        var flash = Draw(flashTimeInterval);
        var speed = new Vector3(Rng.Range(minSpeed.X, maxSpeed.X), Rng.Range(minSpeed.Y, maxSpeed.Y), Rng.Range(minSpeed.Z, maxSpeed.Z));
        star.Initialize(appear, disappear, life, scale, bright, flash, speed, Remove);
        particles.Add(star);
    }

    void Remove(FunctionPageBackgroundParticle star)
    {
        particles.Remove(star);
        star.Destroy();
    }
}
