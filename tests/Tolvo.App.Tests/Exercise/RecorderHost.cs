using System.Reflection;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Newtonsoft.Json;

namespace Tolvo.App.Tests.Exercise;

/// <summary>
/// A host that knows only exercise recording: its recorder's list outlives a kill of the app, as the desktop
/// host's file does. the recorder's <c>Samples</c> are what the next read answers; every other host call does nothing.
/// </summary>
public class RecorderHost : DispatchProxy
{
    public sealed class Recorder : IExerciseSampler
    {
        public readonly List<object?> Samples = [];
        public bool Ended, Paused;

        public void begin() => Samples.Add(Sample(0, 0));
        public void pause() => Paused = true;
        public void resume() => Paused = false;
        public void end() => Ended = true;
        public string getData() => JsonConvert.SerializeObject(Samples);

        public static object Sample(float distance, int step, double lat = 31.2, double lon = 121.5) =>
            new { t = 0f, distance, location = new { latitude = lat, longitude = lon }, step };
    }

    public Recorder? Current;

    public static RecorderHost Install()
    {
        var host = Create<INativeHost, RecorderHost>();
        NativeLib.Init(host);
        return (RecorderHost)(object)host;
    }

    /// <summary>A new run of the app on the same host: the recorder is found again only through the host.</summary>
    public void Reconnect() => NativeLib.Init((INativeHost)(object)this);

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        switch (method!.Name)
        {
            case nameof(INativeHost.createExerciseSampler):
                return Current = new Recorder();
            case nameof(INativeHost.restoreExerciseSampler):
                return Current is { Ended: false } ? Current : null;
        }
        var type = method.ReturnType;
        return type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }
}
