namespace Tolvo.Engine.Audio;

/// <summary>
/// Plays a clip on a node: loop or once, with volume, pitch and pan, through a bus. Volume fades run on frame
/// time. Disabling or destroying the node stops it; pausing the app does not, so an alarm keeps ringing in a
/// minimised window.
/// </summary>
public sealed class AudioSource : Component
{
    AudioMixer.Voice? voice;
    float volume = 1, pitch = 1, pan;
    bool loop, mute;
    AudioBus bus = AudioBus.Master;
    Fade? fade;

    readonly record struct Fade(float From, float To, float Seconds, bool StopAtEnd)
    {
        public float Elapsed { get; init; }
    }

    public AudioClip? Clip { get; set; }

    public AudioBus Bus
    {
        get => bus;
        set { bus = value ?? AudioBus.Master; if (voice != null) voice.Bus = bus; }
    }

    /// <summary>0..1; the bus volumes multiply it.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); if (voice != null) voice.Volume = volume; }
    }

    /// <summary>Playback speed; 1 plays the clip as recorded, 2 an octave up.</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = Math.Clamp(float.IsNaN(value) ? 1 : value, 0.01f, 4); if (voice != null) voice.Pitch = pitch; }
    }

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan
    {
        get => pan;
        set { pan = Math.Clamp(float.IsNaN(value) ? 0 : value, -1, 1); if (voice != null) voice.Pan = pan; }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (voice != null) voice.Loop = value; }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; if (voice != null) voice.Mute = value; }
    }

    /// <summary>Playing and not paused. A clip that ran off its end, or was stopped, is not playing.</summary>
    public bool IsPlaying => voice is { Finished: false, Stopping: false, Paused: false };

    public bool IsPaused => voice is { Finished: false, Stopping: false, Paused: true };

    /// <summary>Position in the clip, seconds.</summary>
    public double Time
    {
        get => voice == null || Clip == null ? 0 : voice.Position / Clip.SampleRate;
        set { if (voice != null && Clip != null) voice.Position = Math.Clamp(value * Clip.SampleRate, 0, Clip.Frames - 1); }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source was playing.</summary>
    public void Play()
    {
        StopVoice();
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[Audio] {Node.Path} is inactive and cannot play");
            return;
        }
        if (Clip == null)
        {
            Log.Warning($"[Audio] {Node.Path} has no clip to play");
            return;
        }
        voice = AudioEngine.Mixer.Start(Clip, bus, volume, pitch, pan, loop);
        voice.Mute = mute;
        AudioEngine.EnsureStarted();
    }

    /// <summary>Stops at once (with a few milliseconds' ramp so it does not click). Cancels any fade.</summary>
    public void Stop()
    {
        fade = null;
        StopVoice();
    }

    public void Pause()
    {
        if (voice != null) voice.Paused = true;
    }

    public void UnPause()
    {
        if (voice != null) voice.Paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever this source plays, at this source's volume and bus.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        AudioEngine.Mixer.Start(clip, bus, volume * Math.Clamp(volumeScale, 0, 1), pitch, pan, false);
        AudioEngine.EnsureStarted();
    }

    /// <summary>
    /// Moves the volume to <paramref name="target"/> over <paramref name="seconds"/> of frame time, linearly.
    /// With <paramref name="stopAtEnd"/> the source stops when the fade ends. A length of 0 jumps.
    /// </summary>
    public void FadeTo(float target, float seconds, bool stopAtEnd = false)
    {
        target = Math.Clamp(target, 0, 1);
        if (seconds <= 0)
        {
            Volume = target;
            fade = null;
            if (stopAtEnd) Stop();
            return;
        }
        fade = new Fade(volume, target, seconds, stopAtEnd);
    }

    /// <summary>True while a fade started by <see cref="FadeTo"/> runs.</summary>
    public bool IsFading => fade != null;

    protected internal override void Update()
    {
        if (fade is not { } f) return;
        var elapsed = f.Elapsed + Frame.DeltaTime;
        var t = Math.Clamp(elapsed / f.Seconds, 0, 1);
        Volume = f.From + (f.To - f.From) * t;
        if (t >= 1)
        {
            fade = null;
            if (f.StopAtEnd) StopVoice();
        }
        else fade = f with { Elapsed = elapsed };
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    void StopVoice()
    {
        voice?.Stop();
        voice = null;
    }
}
