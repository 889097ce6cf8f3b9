namespace Tolvo.Engine.Audio;

/// <summary>
/// One piece of music at a time: a new one fades in while the old one fades out, both on frame time. Each
/// piece plays on its own source on this node; a source that has faded out is removed.
/// </summary>
public sealed class MusicChannel : Component
{
    readonly List<AudioSource> leaving = [];

    public AudioBus Bus { get; set; } = AudioBus.Master;

    /// <summary>The source of the piece now playing, or null.</summary>
    public AudioSource? Current { get; private set; }

    /// <summary>Cross-fades to <paramref name="clip"/>, looped, over <paramref name="fadeSeconds"/>.</summary>
    public AudioSource Play(AudioClip clip, float fadeSeconds, float volume = 1, bool loop = true)
    {
        Stop(fadeSeconds);
        var source = Node.AddComponent(new AudioSource { Clip = clip, Loop = loop, Bus = Bus, Volume = 0 });
        source.Play();
        source.FadeTo(volume, fadeSeconds);
        Current = source;
        return source;
    }

    /// <summary>Fades the current piece out over <paramref name="fadeSeconds"/>.</summary>
    public void Stop(float fadeSeconds)
    {
        if (Current == null) return;
        Current.FadeTo(0, fadeSeconds, stopAtEnd: true);
        leaving.Add(Current);
        Current = null;
    }

    protected internal override void Update()
    {
        for (var i = leaving.Count - 1; i >= 0; i--)
        {
            var s = leaving[i];
            if (s.IsDestroyed) { leaving.RemoveAt(i); continue; }
            if (!s.IsFading && !s.IsPlaying)
            {
                leaving.RemoveAt(i);
                s.Destroy();
            }
        }
    }
}
