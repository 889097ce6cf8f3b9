namespace Tolvo.Engine.Motion;

/// <summary>Float keys sampled with linear or smooth (cubic Hermite, flat tangents) steps; clamped outside its keys.</summary>
public sealed class Curve
{
    readonly List<(float t, float v)> keys = [];

    public Curve(params (float time, float value)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.value);
    }

    public bool Smooth { get; init; }

    public IReadOnlyList<(float t, float v)> Keys => keys;

    public float Duration => keys.Count == 0 ? 0 : keys[^1].t;

    public Curve Add(float time, float value)
    {
        var i = keys.FindIndex(k => k.t > time);
        if (i < 0) keys.Add((time, value)); else keys.Insert(i, (time, value));
        return this;
    }

    public static Curve Constant(float value) => new((0, value));

    public static Curve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (t <= keys[0].t) return keys[0].v;
        if (t >= keys[^1].t) return keys[^1].v;
        var i = 1;
        while (keys[i].t < t) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        var u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
        if (Smooth) u = u * u * (3 - 2 * u);
        return v0 + (v1 - v0) * u;
    }
}

/// <summary>Colour keys (linear RGBA, may exceed 1) sampled linearly over 0..1, clamped at the ends.</summary>
public sealed class Gradient
{
    readonly List<(float t, Vector4 c)> keys = [];

    public Gradient(params (float time, Vector4 color)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.color);
    }

    public IReadOnlyList<(float t, Vector4 c)> Keys => keys;

    public Gradient Add(float time, Vector4 color)
    {
        var i = keys.FindIndex(k => k.t > time);
        if (i < 0) keys.Add((time, color)); else keys.Insert(i, (time, color));
        return this;
    }

    /// <summary>White when it has no keys.</summary>
    public Vector4 Evaluate(float t)
    {
        if (keys.Count == 0) return Vector4.One;
        if (t <= keys[0].t) return keys[0].c;
        if (t >= keys[^1].t) return keys[^1].c;
        var i = 1;
        while (keys[i].t < t) i++;
        var (t0, c0) = keys[i - 1];
        var (t1, c1) = keys[i];
        return Vector4.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
    }
}
