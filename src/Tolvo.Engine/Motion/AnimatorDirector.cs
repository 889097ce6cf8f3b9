namespace Tolvo.Engine.Motion;

/// <summary>
/// Plays one clip over the nodes below its own, like a short film: from the start, once (or looping), on frame
/// time, and reports when it stops, whether it ran out or was stopped.
/// </summary>
public sealed class Director : Component
{
    readonly Animator animator = new();

    public Director() { }

    public Director(AnimationClip clip) => Clip = clip;

    public AnimationClip? Clip { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds of the clip played since the last <see cref="Play"/>.</summary>
    public float Time => everPlayed && Clip != null ? animator.CurrentState.NormalizedTime * Clip.Length : 0;

    bool everPlayed;

    /// <summary>Raised once each time playback ends.</summary>
    public event Action? Stopped;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (IsPlaying) Stop();
    }

    public void Play()
    {
        if (Clip == null) throw new InvalidOperationException($"The director on '{Node.Path}' has no clip");
        if (animator.Controller?.States[0].Clip != Clip)
        {
            var c = new AnimatorController();
            c.AddState("Clip", Clip);
            animator.Controller = c;
        }
        if (!Node.Components.Contains(animator))
        {
            animator.Enabled = false; // driven from here, not by its own update
            Node.AddComponent(animator);
        }
        IsPlaying = true;
        everPlayed = true;
        animator.Play("Clip");
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        try { Stopped?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"[Director] stop handler on '{Node.Path}' failed"); }
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        animator.Advance(Frame.DeltaTime);
        if (!Clip.Loop && animator.CurrentState.NormalizedTime >= 1) Stop();
    }
}
