/*
 * Keeps the app's sound tracks in static tables, one for each kind, and in a shared pool. A play
 * call prepares an Audio, files it under its id and starts it silently; the component's Update
 * then advances the fades, applies the volume factors and pools tracks that are neither playing
 * nor paused. Playing a pooled track moves it back to its live table. The calls are static, but
 * preparing a track needs the component's node, and fades and endings need its Update. The alarm
 * uses either the host or a looping effect from here.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using global::Tolvo.Engine.Audio;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The music list is read into these values, and JSON may give them as numbers, so renumbering
/// would change what existing entries mean.
/// </summary>
public enum MusicType { BGM = 0, Sound = 1 }

/// <summary>One entry of the music list "Audio/MusicData.json".</summary>
public sealed class Music
{
    /// <summary>
    /// A key missing from the JSON leaves the initial value, so an entry without a volume gets 1.
    /// </summary>
    public string name = "";
    public MusicType audioType;
    public Cabin cabin = Cabin.None;
    [JsonIgnore] public AudioClip? clip;
    public string path = "";
    public float volume = 1;
    public bool isLoop;

    public const string DataPath = "Audio/MusicData.json";

    /// <summary>
    /// A file holding only a JSON null gives an empty list; malformed JSON throws.
    /// </summary>
    public static List<Music> InitData() =>
        JsonConvert.DeserializeObject<List<Music>>(AppAssets.LoadText(DataPath)) ?? [];
}

/// <summary>
/// All music and sound effects: tracks by kind with fades, three global volumes, a pool of finished tracks, and
/// the path-based calls every page uses. Background music is one cross-faded track at a time; tracks that are not
/// persistent end at every scene load.
/// </summary>
public sealed class LulloSoundManager : SingletonComponent<LulloSoundManager>
{
    public static bool IgnoreDuplicateMusic { get; set; }
    public static bool IgnoreDuplicateSounds { get; set; }
    public static bool IgnoreDuplicateUISounds { get; set; }

    /// <summary>
    /// This factor applies to all three kinds on top of their own. The mix is worked out anew each
    /// frame, so a change is heard at the next update without disturbing a fade: a track at 0.5
    /// with a kind factor of 0.8 and a global one of 1 plays at 0.4.
    /// </summary>
    public static float GlobalVolume { get; set; } = 1;
    public static float GlobalMusicVolume { get; set; } = 1;
    public static float GlobalSoundsVolume { get; set; } = 1;
    public static float GlobalUISoundsVolume { get; set; } = 1;

    static Dictionary<int, Audio> musicAudio = [];
    static Dictionary<int, Audio> soundsAudio = [];
    static Dictionary<int, Audio> UISoundsAudio = [];
    /// <summary>
    /// Finished tracks of all kinds by id, without an engine source, waiting to be played again or
    /// dropped at a scene load.
    /// </summary>
    static Dictionary<int, Audio> audioPool = [];
    static bool initialized;
    /// <summary>
    /// Clips by path, kept across scene loads. A null result is kept too, so that path is not
    /// loaded again.
    /// </summary>
    static readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public static List<Music> musicList { get; private set; } = [];

    /// <summary>
    /// Still refers to the last background track after it has been pooled or dropped, until the
    /// next PlayBgm or Init.
    /// </summary>
    public static Audio? currentBgm { get; private set; }

    public void Init()
    {
        // The tables and volumes are static and outlive the component, so only the first call
        // resets them. A later call reloads the music list and forgets the current background
        // track, but leaves running tracks alone.
        if (!initialized)
        {
            musicAudio = [];
            soundsAudio = [];
            UISoundsAudio = [];
            audioPool = [];
            GlobalVolume = GlobalMusicVolume = GlobalSoundsVolume = GlobalUISoundsVolume = 1;
            IgnoreDuplicateMusic = IgnoreDuplicateSounds = IgnoreDuplicateUISounds = false;
            initialized = true;
        }
        musicList = Music.InitData();
        currentBgm = null;
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    // ---- the path-based interface ----

    /// <summary>Cross-fades to a looping background track. Without a volume it takes the music setting, which applies once more in the mix.</summary>
    public static void PlayBgm(string path, float fadeDuration, float? volume = null)
    {
        Log.Info("[Lullo Sound Manager] background music " + path);
        // The clip is fetched before the old music is stopped, so a load that throws leaves that
        // music playing.
        var clip = GetClip(path);
        StopAllMusic();
        // The duration becomes both the fade-in and the later fade-out of this track. If A was
        // started with 3 s and B follows with 1 s, B rises over 1 s while A falls over its own 3
        // s.
        var id = PlayMusic(clip, volume ?? GlobalMusicVolume, true, false, fadeDuration, fadeDuration);
        currentBgm = GetMusicAudio(id);
    }

    /// <summary>
    /// Without a volume the effects setting counts twice, as the track's target and as its factor:
    /// at 0.8 the sound plays at 0.64 while GlobalVolume is 1.
    /// </summary>
    public static void PlaySound(string path, bool isLoop = false, float? volume = null) =>
        PlaySound(GetClip(path), volume ?? GlobalSoundsVolume, isLoop, null);

    static AudioClip? GetClip(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        clip = AppAssets.LoadClip(path);
        _clips[path] = clip;
        return clip;
    }

    public static void SetMusicVolume(MusicType type, float volume)
    {
        if (type == MusicType.BGM) GlobalMusicVolume = volume;
        else if (type == MusicType.Sound) GlobalSoundsVolume = volume;
    }

    // ---- the clip-based track interface ----

    public static int PrepareMusic(AudioClip? clip, float volume = 1, bool loop = false, bool persist = false, float fadeInSeconds = 1, float fadeOutSeconds = 1, Node? source = null) =>
        Prepare(Audio.AudioType.Music, clip, volume, loop, persist, fadeInSeconds, fadeOutSeconds, source);

    public static int PrepareSound(AudioClip? clip, float volume = 1, bool loop = false, Node? source = null) =>
        Prepare(Audio.AudioType.Sound, clip, volume, loop, false, 0, 0, source);

    public static int PrepareUISound(AudioClip? clip, float volume = 1) =>
        Prepare(Audio.AudioType.UISound, clip, volume, false, false, 0, 0, null);

    public static int PlayMusic(AudioClip? clip, float volume = 1, bool loop = false, bool persist = false, float fadeInSeconds = 1, float fadeOutSeconds = 1, float currentMusicfadeOutSeconds = -1, Node? source = null)
    {
        var id = Prepare(Audio.AudioType.Music, clip, volume, loop, persist, fadeInSeconds, fadeOutSeconds, source);
        // The new track is among those stopped; playing it raises its target again but leaves it stopping,
        // so a silent new track ends at its first update.
        StopAll(musicAudio, currentMusicfadeOutSeconds);
        // Stopping has just set this track's target to 0 as well; Play() puts back the volume it
        // was prepared with.
        musicAudio[id].Play();
        return id;
    }

    /// <summary>
    /// Nothing is stopped first, so sounds overlap. Both fades are 0: the first update jumps to the
    /// full volume, and a stop takes effect at the next one.
    /// </summary>
    public static int PlaySound(AudioClip? clip, float volume = 1, bool loop = false, Node? source = null)
    {
        var id = Prepare(Audio.AudioType.Sound, clip, volume, loop, false, 0, 0, source);
        soundsAudio[id].Play();
        return id;
    }

    public static int PlayUISound(AudioClip? clip, float volume = 1)
    {
        var id = Prepare(Audio.AudioType.UISound, clip, volume, false, false, 0, 0, null);
        UISoundsAudio[id].Play();
        return id;
    }

    static int Prepare(Audio.AudioType type, AudioClip? clip, float volume, bool loop, bool persist, float fadeIn, float fadeOut, Node? source)
    {
        // A null clip is only logged; the track is still made, so the caller gets an id that can
        // be looked up.
        if (clip == null) Log.Error("[Lullo Sound Manager] Audio clip is null");
        var manager = Instance;
        var audio = new Audio(type, clip, loop, persist, volume, fadeIn, fadeOut, source, manager.Node);
        // A track that is only prepared is moved to the pool by the next update, because it is not
        // playing. Its id stays valid, and Play brings it back.
        Table(type)[audio.AudioID] = audio;
        return audio.AudioID;
    }

    /// <summary>
    /// Looks the table up at each call, because the first Init puts new dictionaries in these
    /// fields.
    /// </summary>
    static Dictionary<int, Audio> Table(Audio.AudioType type) => type switch
    {
        Audio.AudioType.Music => musicAudio,
        Audio.AudioType.Sound => soundsAudio,
        _ => UISoundsAudio,
    };

    static float Factor(Audio.AudioType type) => type switch
    {
        Audio.AudioType.Music => GlobalMusicVolume,
        Audio.AudioType.Sound => GlobalSoundsVolume,
        _ => GlobalUISoundsVolume,
    };

    /// <summary>
    /// The order of the three lookups does not affect the result, as no two tracks share an id.
    /// </summary>
    public static Audio? GetAudio(int id) => GetMusicAudio(id) ?? GetSoundAudio(id) ?? GetUISoundAudio(id);
    public static Audio? GetMusicAudio(int id) => Find(musicAudio, Audio.AudioType.Music, a => a.AudioID == id);
    public static Audio? GetSoundAudio(int id) => Find(soundsAudio, Audio.AudioType.Sound, a => a.AudioID == id);
    public static Audio? GetUISoundAudio(int id) => Find(UISoundsAudio, Audio.AudioType.UISound, a => a.AudioID == id);
    /// <summary>
    /// Several tracks may hold the same clip. The three clip lookups return the first match in the
    /// live table, and a pooled one only if there is none.
    /// </summary>
    public static Audio? GetMusicAudio(AudioClip clip) => Find(musicAudio, Audio.AudioType.Music, a => a.Clip == clip);
    public static Audio? GetSoundAudio(AudioClip clip) => Find(soundsAudio, Audio.AudioType.Sound, a => a.Clip == clip);
    public static Audio? GetUISoundAudio(AudioClip clip) => Find(UISoundsAudio, Audio.AudioType.UISound, a => a.Clip == clip);

    /// <summary>The live table first, then the pool.</summary>
    static Audio? Find(Dictionary<int, Audio> table, Audio.AudioType type, Func<Audio, bool> match) =>
        table.Values.FirstOrDefault(match) ?? audioPool.Values.FirstOrDefault(a => a.Type == type && match(a));

    /// <summary>
    /// Only moves the track and does not start it; unless Play follows, the next update pools it
    /// again. The type must be the track's own, since it picks the table that the stop and pause
    /// calls go through.
    /// </summary>
    public static bool RestoreAudioFromPool(Audio.AudioType type, int audioID)
    {
        if (!audioPool.Remove(audioID, out var audio)) return false;
        audio.Pooled = false;
        Table(type)[audioID] = audio;
        return true;
    }

    // ---- stop, pause, resume ----

    public static void StopAllMusic() => StopAll(musicAudio, -1);
    public static void StopAllMusic(float fadeOutSeconds) => StopAll(musicAudio, fadeOutSeconds);
    public static void StopAllSounds() => StopAll(soundsAudio, -1);
    public static void StopAllUISounds() => StopAll(UISoundsAudio, -1);

    public static void StopAll() => StopAll(-1);

    public static void StopAll(float musicFadeOut)
    {
        StopAllMusic(musicFadeOut);
        StopAllSounds();
        StopAllUISounds();
    }

    static void StopAll(Dictionary<int, Audio> table, float fadeOut)
    {
        foreach (var audio in table.Values)
        {
            // Only a positive length overrides the tracks' own. Both 0 and -1 mean each track's
            // own fade-out, so 0 does not cut the sound off.
            if (fadeOut > 0) audio.Stop(fadeOut);
            else audio.Stop();
        }
    }

    /// <summary>
    /// Pausing reaches the tracks in the live tables at this moment; one started afterwards plays.
    /// </summary>
    public static void PauseAll() { PauseAllMusic(); PauseAllSounds(); PauseAllUISounds(); }
    public static void PauseAllMusic() { foreach (var a in musicAudio.Values) a.Pause(); }
    public static void PauseAllSounds() { foreach (var a in soundsAudio.Values) a.Pause(); }
    public static void PauseAllUISounds() { foreach (var a in UISoundsAudio.Values) a.Pause(); }
    /// <summary>
    /// Resumes the live tracks whoever paused them, including one paused on its own.
    /// </summary>
    public static void ResumeAll() { ResumeAllMusic(); ResumeAllSounds(); ResumeAllUISounds(); }
    public static void ResumeAllMusic() { foreach (var a in musicAudio.Values) a.Resume(); }
    public static void ResumeAllSounds() { foreach (var a in soundsAudio.Values) a.Resume(); }
    public static void ResumeAllUISounds() { foreach (var a in UISoundsAudio.Values) a.Resume(); }

    // ---- per frame ----

    protected override void Update()
    {
        // While the app is paused the fades still advance, but a track does not take over the
        // playing state of its engine source.
        var focus = !Runtime.Paused;
        UpdateTable(musicAudio, focus);
        UpdateTable(soundsAudio, focus);
        UpdateTable(UISoundsAudio, focus);
    }

    // The ids of a table as the frame began, in a list kept for it: this runs every frame and allocates nothing.
    readonly List<int> updating = [];

    void UpdateTable(Dictionary<int, Audio> table, bool focus)
    {
        updating.Clear();
        updating.AddRange(table.Keys);
        foreach (var id in updating)
        {
            if (!table.TryGetValue(id, out var audio)) continue;
            audio.Update(Factor(audio.Type), focus);
            // A paused track stays in its table even if its engine source reports that it is not
            // playing; otherwise it would be pooled and its source destroyed.
            if (audio.IsPlaying || audio.Paused) continue;
            audio.DestroySource();
            // Tells Play to fetch the track back from the pool before it makes a new engine
            // source.
            audio.Pooled = true;
            audioPool[id] = audio;
            table.Remove(id);
        }
        updating.Clear();
    }

    /// <summary>Every activated track that is not persistent ends here; the next scene starts its own.</summary>
    void OnSceneLoaded(Scene scene)
    {
        // The pool is swept too, or finished tracks would pile up from scene to scene.
        foreach (var table in new[] { musicAudio, soundsAudio, UISoundsAudio, audioPool })
            foreach (var (id, audio) in table.ToArray())
            {
                // Tracks not yet updated with an engine source are spared, so music started just
                // before this event lives on in the new scene. The others are cut off without a
                // fade.
                if (audio.Persist || !audio.Activated) continue;
                audio.DestroySource();
                table.Remove(id);
            }
    }

    internal static void ResetForTests()
    {
        // Makes the next Init build new tables and set the volumes back to 1.
        initialized = false;
        currentBgm = null;
        _clips.Clear();
    }
}

/// <summary>The sleep alarm: the host's own alarm, which rings whatever the effects volume.</summary>
public sealed class AlarmCtrl : Singleton<AlarmCtrl>
{
    public const string alarmMusicPath = "Audio/Sound/Alarm/alarm01.mp3";

    public void Play()
    {
        // Play and Stop must choose the same branch, or the alarm started by one would not be
        // ended by the other.
        if (AppHost.IsAndroid && !AppHost.IsEditor)
        {
            NativeSDKReal.Android_PlayAlarm();
            return;
        }
        NativeSDKReal.IOS_SetAudioPlaybackEnabled(true);
        // On this branch the alarm is an ordinary looping effect, so its loudness follows the
        // effects volume.
        LulloSoundManager.PlaySound(alarmMusicPath, true);
    }

    public void Stop()
    {
        if (AppHost.IsAndroid && !AppHost.IsEditor)
        {
            NativeSDKReal.Android_StopAlarm();
            return;
        }
        NativeSDKReal.IOS_SetAudioPlaybackEnabled(false);
        // The id of the alarm track is not kept, so this ends all sound effects in the live table,
        // not the alarm alone.
        LulloSoundManager.StopAllSounds();
    }
}
