namespace Tolvo.Engine.Motion;

/// <summary>Keys kept in time order; finds the pair around a time and how far between them it lies.</summary>
internal sealed class KeyList<T>
{
    readonly List<(float t, T v)> keys = [];

    public IReadOnlyList<(float t, T v)> Items => keys;

    public int Count => keys.Count;

    public void Add(float time, T value)
    {
        var i = keys.FindIndex(k => k.t > time);
        if (i < 0) keys.Add((time, value)); else keys.Insert(i, (time, value));
    }

    /// <summary>The keys on each side of <paramref name="time"/> (the same one outside the range) and 0..1 between.</summary>
    public (T from, T to, float u) Locate(float time)
    {
        if (time <= keys[0].t) return (keys[0].v, keys[0].v, 0);
        if (time >= keys[^1].t) return (keys[^1].v, keys[^1].v, 1);
        var i = 1;
        while (keys[i].t < time) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        return (v0, v1, t1 > t0 ? (time - t0) / (t1 - t0) : 1);
    }
}

/// <summary>Float keys sampled with linear or smooth (cubic Hermite, flat tangents) steps; clamped outside its keys.</summary>
public sealed class Curve
{
    readonly KeyList<float> keys = new();

    public Curve(params (float time, float value)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.value);
    }

    public bool Smooth { get; init; }

    public IReadOnlyList<(float t, float v)> Keys => keys.Items;

    public float Duration => keys.Count == 0 ? 0 : keys.Items[^1].t;

    public Curve Add(float time, float value)
    {
        keys.Add(time, value);
        return this;
    }

    public static Curve Constant(float value) => new((0, value));

    public static Curve Linear(float t0, float v0, float t1, float v1) => new((t0, v0), (t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        var (a, b, u) = keys.Locate(t);
        if (Smooth) u = u * u * (3 - 2 * u);
        return a + (b - a) * u;
    }
}

/// <summary>Colour keys (linear RGBA, may exceed 1) sampled linearly over 0..1, clamped at the ends.</summary>
public sealed class Gradient
{
    readonly KeyList<Vector4> keys = new();

    public Gradient(params (float time, Vector4 color)[] keys)
    {
        foreach (var k in keys) Add(k.time, k.color);
    }

    public IReadOnlyList<(float t, Vector4 c)> Keys => keys.Items;

    public Gradient Add(float time, Vector4 color)
    {
        keys.Add(time, color);
        return this;
    }

    /// <summary>White when it has no keys.</summary>
    public Vector4 Evaluate(float t)
    {
        if (keys.Count == 0) return Vector4.One;
        var (a, b, u) = keys.Locate(t);
        return Vector4.Lerp(a, b, u);
    }
}
