/*
 * Lists the audio sources under its node once, on waking; playing and stopping act on whichever
 * source the caller passes, listed or not.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using global::Tolvo.Engine.Audio;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>Fades the audio sources that a scene places under it in and out.</summary>
public sealed class MusicPlayer : SingletonComponent<MusicPlayer>
{
    public List<AudioSource> allObjects = [];
    public float fadeDuration = 2;

    protected override void Awake()
    {
        base.Awake();
        allObjects = Node.GetComponentsInChildren<AudioSource>().ToList();
    }

    public void PlayMusic(AudioSource source)
    {
        // Zeroed before playing so the fade rises from silence, even for a source already
        // sounding.
        source.Volume = 0;
        source.Play();
        source.FadeTo(1, fadeDuration);
    }

    public void StopMusic(AudioSource source) => source.FadeTo(0, fadeDuration, stopAtEnd: true);
}
