using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Tolvo.Engine.Audio;

/// <summary>
/// The audio output: one SDL audio stream fed by <see cref="Mixer"/> from SDL's audio thread. Only the audio
/// subsystem is initialised here. Without a device, or under the dummy driver, the engine runs silent: it says
/// so in one log line and moves the mix on by frame time, so clips still end and loops keep their place.
/// </summary>
public static unsafe class AudioEngine
{
    static SDL_AudioStream* stream;
    static bool started;
    static float[] feedBuffer = new float[4096];

    public static AudioMixer Mixer { get; } = new();

    /// <summary>True when no device is playing the mix.</summary>
    public static bool IsSilent => stream == null;

    public static bool IsStarted => started;

    /// <summary>Opens the default playback device. Safe to call more than once; never throws.</summary>
    public static void Start()
    {
        if (started) return;
        started = true;
        string? failure;
        try { failure = Open(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = "the SDL library could not be loaded: " + e.Message;
        }
        if (failure != null) GoSilent(failure);
        else
        {
            Log.Info($"[Audio] playing on the {SDL3.SDL_GetCurrentAudioDriver()} driver at {Mixer.SampleRate} Hz");
            Runtime.Quitting += Shutdown;
        }
    }

    /// <summary>Runs without a device from the start; for tests and tools.</summary>
    public static void StartSilent(string reason = "silent mode requested")
    {
        if (started && IsSilent) { EnsureAdvancing(); return; }
        Shutdown();
        started = true;
        GoSilent(reason);
    }

    /// <summary>Called by every play: starts the output on first use and keeps a silent mix moving.</summary>
    internal static void EnsureStarted()
    {
        if (!started) Start();
        else if (IsSilent) EnsureAdvancing();
    }

    static string? Open()
    {
        QuietAlsa();
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            return "no audio device (" + SDL3.SDL_GetError() + ")";
        var driver = SDL3.SDL_GetCurrentAudioDriver();
        if (driver is null or "dummy")
        {
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return $"the {driver ?? "unknown"} audio driver has no device";
        }
        var spec = new SDL_AudioSpec { format = SDL3.SDL_AUDIO_F32, channels = 2, freq = Mixer.SampleRate };
        var s = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Feed, IntPtr.Zero);
        if (s == null)
        {
            var error = SDL3.SDL_GetError();
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return "no audio device (" + error + ")";
        }
        stream = s;
        SDL3.SDL_ResumeAudioStreamDevice(stream);
        return null;
    }

    static void GoSilent(string reason)
    {
        Log.Warning($"[Audio] {reason}; running without sound");
        EnsureAdvancing();
    }

    static void EnsureAdvancing()
    {
        if (Runtime.GetSystem<SilentOutput>() == null) Runtime.AddSystem(new SilentOutput(), 100);
    }

    /// <summary>Closes the device; runs by itself when the runtime quits.</summary>
    public static void Shutdown()
    {
        Runtime.Quitting -= Shutdown;
        if (stream != null)
        {
            SDL3.SDL_DestroyAudioStream(stream);
            stream = null;
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
        Mixer.StopAll();
        started = false;
    }

    /// <summary>
    /// Without a sound card, ALSA prints its own lines to standard error while SDL probes it. SDL reports the
    /// failure anyway, so those lines are dropped and the one line of our own says what happened.
    /// </summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&IgnoreAlsa);
    }

    // The handler is variadic in C; the named arguments are all that is declared, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Feed(IntPtr userdata, SDL_AudioStream* s, int additional, int total)
    {
        // An exception must not unwind into SDL's thread: it would take the process down.
        try
        {
            var frames = additional / (2 * sizeof(float));
            if (frames <= 0) return;
            if (feedBuffer.Length < frames * 2) feedBuffer = new float[frames * 2];
            var span = feedBuffer.AsSpan(0, frames * 2);
            Mixer.Render(span);
            fixed (float* p = span) SDL3.SDL_PutAudioStreamData(s, (IntPtr)p, frames * 2 * sizeof(float));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Audio] mixing failed");
        }
    }

    /// <summary>Stands in for the device: consumes the mix at the pace of frame time.</summary>
    sealed class SilentOutput : IFrameSystem
    {
        double owed;

        public void Update(float dt)
        {
            if (!IsSilent) return;
            owed += dt * Mixer.SampleRate;
            var frames = (int)owed;
            owed -= frames;
            Mixer.Advance(frames);
        }
    }
}
