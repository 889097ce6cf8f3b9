namespace Tolvo.Engine.Motion;

/// <summary>What a track of a clip drives on its node.</summary>
public enum AnimatedProperty { Position, Euler, Scale }

/// <summary>
/// Key frames for nodes below an animator's node, addressed by path ("" is the animator's own node). Built in code.
/// </summary>
public sealed class AnimationClip(string name)
{
    readonly List<Track> tracks = [];
    readonly List<(float time, Action action)> events = [];

    public string Name { get; } = name;
    public bool Loop { get; set; }

    /// <summary>The last key's time, or a set length; at least a frame so normalised time stays finite.</summary>
    public float Length
    {
        get => length ?? MathF.Max(1e-3f, tracks.Count == 0 ? 0 : tracks.Max(t => t.Duration));
        set => length = value;
    }

    float? length;

    internal IReadOnlyList<Track> Tracks => tracks;

    /// <summary>Vector keys for position, Euler angles (degrees, applied z, x, y) or scale.</summary>
    public AnimationClip Keys(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys) =>
        Keys(path, property, false, keys);

    /// <summary>As Keys, eased in and out between keys.</summary>
    public AnimationClip SmoothKeys(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys) =>
        Keys(path, property, true, keys);

    AnimationClip Keys(string path, AnimatedProperty property, bool smooth, (float time, Vector3 value)[] keys)
    {
        var x = new Curve { Smooth = smooth };
        var y = new Curve { Smooth = smooth };
        var z = new Curve { Smooth = smooth };
        foreach (var (t, v) in keys) { x.Add(t, v.X); y.Add(t, v.Y); z.Add(t, v.Z); }
        tracks.Add(new VectorTrack(path, property, x, y, z));
        return this;
    }

    /// <summary>A float driven into anything: a material value, a light, a group's alpha.</summary>
    public AnimationClip Float(string path, string key, Action<Node, float> apply, Func<Node, float> read, params (float time, float value)[] keys)
    {
        var c = new Curve();
        foreach (var (t, v) in keys) c.Add(t, v);
        tracks.Add(new FloatTrack(path, key, c, apply, read));
        return this;
    }

    /// <summary>Shows and hides a node: active from each key's time where its value is true.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        tracks.Add(new ActiveTrack(path, [.. keys.OrderBy(k => k.time)]));
        return this;
    }

    /// <summary>Runs once each time playback passes the time (every loop for a looping clip).</summary>
    public AnimationClip Event(float time, Action action)
    {
        events.Add((time, action));
        return this;
    }

    internal void FireEvents(float fromTime, float toTime)
    {
        if (events.Count == 0 || toTime <= fromTime) return;
        var len = Length;
        foreach (var (time, action) in events)
        {
            // Count crossings of time + k * length for looping clips, once for others.
            var hits = Loop
                ? (int)MathF.Floor((toTime - time) / len) - (int)MathF.Floor((fromTime - time) / len)
                : fromTime < time && toTime >= time ? 1 : 0;
            for (var i = 0; i < hits; i++)
            {
                try { action(); }
                catch (Exception e) { Log.Exception(e, $"[Animator] event of clip '{Name}' failed"); }
            }
        }
    }

    internal abstract class Track(string path)
    {
        public string Path { get; } = path;
        public abstract string Key { get; }
        public abstract float Duration { get; }
        /// <summary>Applies the value at <paramref name="time"/>, blended from the node's current value by weight.</summary>
        public abstract void Apply(Node target, float time, float weight);
    }

    sealed class VectorTrack(string path, AnimatedProperty property, Curve x, Curve y, Curve z) : Track(path)
    {
        public override string Key => $"{Path}#{property}";
        public override float Duration => MathF.Max(x.Duration, MathF.Max(y.Duration, z.Duration));

        public override void Apply(Node target, float time, float weight)
        {
            var v = new Vector3(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time));
            switch (property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = weight >= 1 ? v : Vector3.Lerp(target.LocalPosition, v, weight);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = weight >= 1 ? v : Vector3.Lerp(target.LocalScale, v, weight);
                    break;
                default:
                    var q = MathUtil.FromEuler(v);
                    target.LocalRotation = weight >= 1 ? q : Quaternion.Slerp(target.LocalRotation, q, weight);
                    break;
            }
        }
    }

    sealed class FloatTrack(string path, string key, Curve curve, Action<Node, float> apply, Func<Node, float> read) : Track(path)
    {
        public override string Key => $"{Path}#{key}";
        public override float Duration => curve.Duration;

        public override void Apply(Node target, float time, float weight)
        {
            var v = curve.Evaluate(time);
            apply(target, weight >= 1 ? v : MathUtil.Lerp(read(target), v, weight));
        }
    }

    sealed class ActiveTrack(string path, (float time, bool active)[] keys) : Track(path)
    {
        public override string Key => $"{Path}#active";
        public override float Duration => keys.Length == 0 ? 0 : keys[^1].time;

        public override void Apply(Node target, float time, float weight)
        {
            if (keys.Length == 0 || weight < 0.5f) return;
            var on = keys[0].active;
            foreach (var (t, a) in keys)
                if (t <= time) on = a;
            target.SetActive(on);
        }
    }
}
