/*
 * Plays one clip and moves its volume in a straight line towards a target. Play, Stop and
 * SetVolume only set the target and restart the fade; Update, called by the sound manager, does
 * the moving, writes the mixed volume to the engine source and notices the end. The engine source
 * exists from the first Play until the manager destroys it, while the settings stay in this
 * object, so a pooled track can be played again.
 */
using global::Tolvo.Engine.Audio;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// One track of the sound manager: a clip on an engine audio source, with a fade towards its target volume
/// that the manager advances each frame. Created -> playing (fading in) -> stopping (fading out) -> finished ->
/// pooled, and dropped at the next scene load.
/// </summary>
public sealed class Audio
{
    public enum AudioType { Music = 0, Sound = 1, UISound = 2 }

    /// <summary>
    /// Shared by the three kinds, so an id is unique across them and the pool can be keyed by id
    /// alone.
    /// </summary>
    static int audioCounter;

    public int AudioID { get; }
    public AudioType Type { get; }
    public bool IsPlaying { get; private set; }
    public bool Paused { get; private set; }
    public bool Stopping { get; private set; }
    /// <summary>
    /// Set by the first Update that finds an engine source and not reset; a scene load spares
    /// tracks without it.
    /// </summary>
    public bool Activated { get; private set; }
    public bool Pooled { get; internal set; }
    /// <summary>
    /// The track's own faded level, before the global factors are multiplied in.
    /// </summary>
    public float Volume { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public bool Persist { get; set; }
    public float FadeInSeconds { get; set; }
    public float FadeOutSeconds { get; set; }

    AudioClip? clip;
    bool loop, mute;
    float pitch = 1, stereoPan;

    public int priority = 128;
    public float spatialBlend;
    public float reverbZoneMix = 1;
    public float dopplerLevel = 1;
    public float spread;
    public float min3DDistance = 1;
    public float max3DDistance = 500;

    float targetVolume;
    /// <summary>
    /// What Play() without a volume returns to, even after Stop or SetVolume has moved the target.
    /// </summary>
    readonly float initTargetVolume;
    /// <summary>
    /// A one-off fade length that overrides FadeInSeconds and FadeOutSeconds; -1 means none is set.
    /// </summary>
    float tempFadeSeconds = -1;
    float fadeInterpolater;
    float onFadeStartVolume;
    readonly Node sourceTransform;

    /// <summary>
    /// These five setters keep the value here and pass it on if there is an engine source; Play
    /// copies the kept values into a new one.
    /// </summary>
    public AudioClip? Clip { get => clip; set { clip = value; if (AudioSource != null) AudioSource.Clip = value; } }
    public bool Loop { get => loop; set { loop = value; if (AudioSource != null) AudioSource.Loop = value; } }
    public bool Mute { get => mute; set { mute = value; if (AudioSource != null) AudioSource.Mute = value; } }
    public float Pitch { get => pitch; set { pitch = value; if (AudioSource != null) AudioSource.Pitch = value; } }
    public float StereoPan { get => stereoPan; set { stereoPan = value; if (AudioSource != null) AudioSource.Pan = value; } }

    public Audio(AudioType audioType, AudioClip? clip, bool loop, bool persist, float volume, float fadeInValue,
        float fadeOutValue, Node? sourceTransform, Node managerNode)
    {
        AudioID = audioCounter++;
        Type = audioType;
        this.clip = clip;
        this.loop = loop;
        Persist = persist;
        targetVolume = volume;
        initTargetVolume = volume;
        FadeInSeconds = fadeInValue;
        FadeOutSeconds = fadeOutValue;
        this.sourceTransform = sourceTransform ?? managerNode;
        spatialBlend = sourceTransform != null && sourceTransform != managerNode ? 1 : 0;
    }

    public void Play() => Play(initTargetVolume);

    public void Play(float volume)
    {
        if (Pooled)
        {
            // The track must be back in a live table to be updated. If a scene load has dropped it
            // from the pool, nothing plays.
            if (!LulloSoundManager.RestoreAudioFromPool(Type, AudioID)) return;
        }
        if (AudioSource == null)
        {
            AudioSource = sourceTransform.AddComponent<AudioSource>();
            AudioSource.Clip = clip;
            AudioSource.Loop = loop;
            AudioSource.Mute = mute;
            AudioSource.Pitch = pitch;
            AudioSource.Pan = stereoPan;
            // Silent until the first Update sets the mixed volume, so a fade-in does not begin
            // with a burst at full level.
            AudioSource.Volume = 0;
        }
        AudioSource.Play();
        IsPlaying = true;
        fadeInterpolater = 0;
        // The fade starts at the present level, so playing during a fade-out causes no jump.
        onFadeStartVolume = Volume;
        targetVolume = volume;
    }

    /// <summary>Fades out over a one-off length; the track ends when its volume reaches 0.</summary>
    public void Stop(float fadeOutSeconds)
    {
        Stop();
        tempFadeSeconds = fadeOutSeconds;
    }

    /// <summary>Fades out; the track ends when its volume reaches 0.</summary>
    public void Stop()
    {
        fadeInterpolater = 0;
        onFadeStartVolume = Volume;
        targetVolume = 0;
        Stopping = true;
    }

    public void Pause()
    {
        AudioSource?.Pause();
        Paused = true;
    }

    public void UnPause()
    {
        AudioSource?.UnPause();
        Paused = false;
    }

    public void Resume() => UnPause();

    public void SetVolume(float volume)
    {
        if (volume > targetVolume) SetVolume(volume, FadeOutSeconds);
        else SetVolume(volume, FadeInSeconds);
    }

    public void SetVolume(float volume, float fadeSeconds) => SetVolume(volume, fadeSeconds, Volume);

    public void SetVolume(float volume, float fadeSeconds, float startVolume)
    {
        // The target is held within 0 to 1, so 1.5 becomes 1; Play takes its volume unclamped.
        targetVolume = Math.Clamp(volume, 0, 1);
        fadeInterpolater = 0;
        onFadeStartVolume = startVolume;
        tempFadeSeconds = fadeSeconds;
    }

    public void Set3DDistances(float min, float max)
    {
        min3DDistance = min;
        max3DDistance = max;
    }

    internal void Update(float globalFactor, bool appHasFocus)
    {
        if (AudioSource == null) return;
        Activated = true;
        if (Volume != targetVolume)
        {
            fadeInterpolater += Frame.DeltaTime;
            var fadeValue = tempFadeSeconds != -1 ? tempFadeSeconds : Volume > targetVolume ? FadeOutSeconds : FadeInSeconds;
            // Fading from 0 to 0.8 over 2 s, after 0.5 s the ratio is 0.25 and the volume 0.2. A
            // length of 0 or less jumps to the target and avoids the division.
            var ratio = fadeValue <= 0 ? 1 : Math.Clamp(fadeInterpolater / fadeValue, 0, 1);
            Volume = onFadeStartVolume + (targetVolume - onFadeStartVolume) * ratio;
        }
        else if (tempFadeSeconds != -1)
        {
            tempFadeSeconds = -1;
        }
        AudioSource.Volume = Volume * globalFactor * LulloSoundManager.GlobalVolume;
        if (Volume == 0 && Stopping)
        {
            AudioSource.Stop();
            Stopping = false;
            IsPlaying = false;
            // A track can fade out while paused. Clearing the flag lets the manager pool it, since
            // paused tracks stay in their table.
            Paused = false;
        }
        // A clip that has run out is noticed here, but not while the app is paused.
        if (AudioSource.IsPlaying != IsPlaying && appHasFocus) IsPlaying = AudioSource.IsPlaying;
    }

    /// <summary>Lets go of the engine source once the track is finished or dropped.</summary>
    internal void DestroySource()
    {
        AudioSource?.Destroy();
        AudioSource = null;
    }
}
