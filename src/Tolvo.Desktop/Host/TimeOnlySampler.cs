using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Newtonsoft.Json;
using Tolvo.Engine;

namespace Tolvo.Desktop.Host;

/// <summary>
/// An exercise recorder with no GPS and no pedometer: it knows only the time that ran, in stretches between
/// pauses, and keeps it in a file so that a restart does not lose it. No distance, no steps, no place.
/// </summary>
public sealed class TimeOnlySampler : IExerciseSampler
{
    sealed class State
    {
        public List<(long from, long? to)> stretches = [];
        public long begun;
        public bool ended;
    }

    readonly string path;
    State state = new();

    public TimeOnlySampler(string path) => this.path = path;

    static long Now => Clock.Now.ToUnixTimeMilliseconds();

    public void begin()
    {
        state = new State { begun = Now };
        state.stretches.Add((state.begun, null));
        Save();
    }

    public void pause()
    {
        if (state.stretches.Count == 0 || state.stretches[^1].to != null) return;
        state.stretches[^1] = (state.stretches[^1].from, Now);
        Save();
    }

    public void resume()
    {
        if (state.ended || (state.stretches.Count > 0 && state.stretches[^1].to == null)) return;
        state.stretches.Add((Now, null));
        Save();
    }

    public void end()
    {
        pause();
        state.ended = true;
        Save();
    }

    /// <summary>Two samples a stretch, its start and its end (or now), separated by null between stretches.</summary>
    public string getData()
    {
        var samples = new List<object?>();
        foreach (var (from, to) in state.stretches)
        {
            if (samples.Count > 0) samples.Add(null);
            samples.Add(Sample(from));
            samples.Add(Sample(to ?? Now));
        }
        return JsonConvert.SerializeObject(samples);
    }

    object Sample(long at) => new { t = (float)((at - state.begun) / 1000.0), distance = 0f, location = (object?)null, step = 0 };

    /// <summary>The recording of an unfinished exercise from an earlier run, or null.</summary>
    public static TimeOnlySampler? Restore(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var state = JsonConvert.DeserializeObject<State>(File.ReadAllText(path));
            return state is { ended: false } ? new TimeOnlySampler(path) { state = state } : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Exception(e, "[Exercise] the recording could not be read");
            return null;
        }
    }

    void Save() => AtomicFile.Write(path, JsonConvert.SerializeObject(state));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{state.stretches.Count} stretches");
}
