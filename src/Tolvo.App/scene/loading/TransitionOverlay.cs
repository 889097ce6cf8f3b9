using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.SceneLoad;

/// <summary>
/// The full-screen curtain of a scene change: the night sky with a ring of orbiting lights, looping once a second.
/// Its blocker takes every touch from <see cref="Begin"/> to <see cref="Release"/>, whatever the fade shows.
/// </summary>
internal sealed class TransitionOverlay : Component
{
    const float LoopSeconds = 1;
    UIElement blocker = null!;
    UIElement visual = null!;
    readonly List<UIElement> dots = [];
    float time;
    bool playing;

    /// <summary>Time of the loop animation in loops; it keeps growing while the overlay plays.</summary>
    public float NormalizedTime => time / LoopSeconds;

    public static TransitionOverlay Create(UIElement layer)
    {
        var blocker = new Box { Name = "TransitionOverlay", Anchor = Anchors.Fill, Hittable = true };
        var visual = new Box
        {
            Name = "TransitionCurtain", Anchor = Anchors.Fill,
            Gradient = Tolvo.Engine.UI.Gradient.Vertical(Theme.PageTop, Theme.PageMiddle, Theme.PageBottom),
            Alpha = 0,
        };
        blocker.Add(visual);
        var overlay = blocker.AddComponent<TransitionOverlay>();
        overlay.blocker = blocker;
        overlay.visual = visual;
        for (var i = 0; i < 6; i++)
        {
            var dot = new Box
            {
                Anchor = Anchors.Center, Width = 34, Height = 34, Corners = 17,
                Fill = i % 2 == 0 ? Theme.Accent : Theme.Play,
            };
            visual.Add(dot);
            overlay.dots.Add(dot);
        }
        blocker.SetActive(false);
        layer.Add(blocker);
        return overlay;
    }

    public void Begin()
    {
        Tween.Kill(visual);
        blocker.SetActive(true);
        time = 0;
        playing = true;
        Tween.To(() => visual.Alpha, a => visual.Alpha = a, 1, 0.3f).SetTarget(visual);
    }

    /// <summary>Waits until the loop is within its first tenth of a half loop, so the curtain lifts at a calm point.</summary>
    public async Task WaitForCalmPoint()
    {
        while (playing && NormalizedTime % 0.5f > 0.1f) await Frame.NextFrame();
    }

    public void FadeOut()
    {
        playing = false;
        Tween.To(() => visual.Alpha, a => visual.Alpha = a, 0, 0.3f).SetTarget(visual);
    }

    /// <summary>The transition has ended: the curtain finishes fading and touches pass again.</summary>
    public void Release()
    {
        playing = false;
        if (visual.Alpha <= 0.001f) { blocker.SetActive(false); return; }
        Tween.Kill(visual);
        Tween.To(() => visual.Alpha, a => visual.Alpha = a, 0, 0.3f).SetTarget(visual).OnComplete(() => blocker.SetActive(false));
    }

    public bool BlocksInput => blocker.ActiveSelf;

    protected override void Update()
    {
        if (!blocker.ActiveSelf) return;
        if (playing) time += Frame.DeltaTime;
        for (var i = 0; i < dots.Count; i++)
        {
            var a = (time / LoopSeconds + i / (float)dots.Count) * MathF.Tau;
            dots[i].Translation = new Vector2(MathF.Cos(a) * 90, MathF.Sin(a) * 90);
            dots[i].Alpha = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(a * 2));
        }
    }

    public void DestroyOverlay() => blocker.Destroy();
}
