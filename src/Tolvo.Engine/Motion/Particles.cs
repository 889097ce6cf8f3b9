using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Motion;

public enum EmitterShape { Point, Sphere, Box }

/// <summary>How a particle system emits and how its particles change over their life.</summary>
public sealed class ParticleSettings
{
    /// <summary>Particles a second while emitting.</summary>
    public float Rate { get; set; } = 10;
    /// <summary>Particles emitted at once when playback starts (and at each loop).</summary>
    public int Burst { get; set; }
    public int MaxParticles { get; set; } = 200;
    /// <summary>Seconds of one cycle; with <see cref="Loop"/> off, emission stops after it.</summary>
    public float Duration { get; set; } = 5;
    public bool Loop { get; set; } = true;
    /// <summary>Lifetime in seconds, chosen between the two values.</summary>
    public Vector2 Lifetime { get; set; } = new(1.5f, 2.5f);
    /// <summary>Start speed, chosen between the two values.</summary>
    public Vector2 Speed { get; set; } = new(0.5f, 1);
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 is every way.</summary>
    public float Spread { get; set; } = 25;
    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    /// <summary>Radius (sphere, x) or size (box) of the emitting volume.</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One;
    public Vector3 Gravity { get; set; }
    /// <summary>Share of velocity lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Start size, chosen between the two values, in world units (or virtual units for a 2D drawer).</summary>
    public Vector2 Size { get; set; } = new(0.1f, 0.2f);
    /// <summary>Multiplies the start size over normalised age 0..1.</summary>
    public Curve SizeOverLife { get; set; } = new((0, 1), (1, 1));
    /// <summary>Colour over normalised age 0..1; its alpha fades the particle.</summary>
    public Gradient ColorOverLife { get; set; } = new((0, Vector4.One), (1, new Vector4(1, 1, 1, 0)));
    /// <summary>Multiplies the colour of every new particle.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>The particle's own tint; may be changed while it lives.</summary>
    public Vector4 StartColor;
    /// <summary>Current size and colour, after the over-life curves.</summary>
    public float Size;
    public Vector4 Color;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1;
}

/// <summary>
/// The particles of one emitter in the emitter's own space, stepped by frame time with a seeded generator, so a
/// 3D system and a 2D drawer share it and a run repeats.
/// </summary>
public sealed class ParticleSimulation
{
    Particle[] particles;
    int count;
    float time, emitDebt;
    Random random;

    public ParticleSimulation(ParticleSettings settings, int seed = 1)
    {
        Settings = settings;
        particles = new Particle[Math.Max(1, settings.MaxParticles)];
        random = new Random(seed);
        Seed = seed;
    }

    public ParticleSettings Settings { get; }
    public int Seed { get; }
    public bool IsEmitting { get; private set; } = true;
    public int Count => count;
    /// <summary>Seconds since playback started.</summary>
    public float Time => time;

    /// <summary>The living particles; writes through the span change them.</summary>
    public Span<Particle> Live => particles.AsSpan(0, count);

    public bool IsAlive => IsEmitting || count > 0;

    public void Play()
    {
        IsEmitting = true;
        time = 0;
        emitDebt = 0;
        Emit(Settings.Burst);
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear()
    {
        count = 0;
        random = new Random(Seed);
    }

    public void Step(float dt)
    {
        if (dt <= 0) { Refresh(); return; }
        var s = Settings;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += s.Gravity * dt;
            if (s.Drag > 0) p.Velocity *= MathF.Max(0, 1 - s.Drag * dt);
            p.Position += p.Velocity * dt;
        }
        if (IsEmitting)
        {
            var before = time;
            time += dt;
            if (s.Loop && s.Duration > 0 && (int)(time / s.Duration) > (int)(before / s.Duration)) Emit(s.Burst);
            if (!s.Loop && time >= s.Duration) IsEmitting = false;
            emitDebt += s.Rate * dt;
            var n = (int)(emitDebt + 1e-4f); // so 20 a second over 0.05 s steps emits one each, despite rounding
            emitDebt -= n;
            Emit(n);
        }
        Refresh();
    }

    public void Emit(int n)
    {
        var s = Settings;
        if (particles.Length != Math.Max(1, s.MaxParticles)) Array.Resize(ref particles, Math.Max(1, s.MaxParticles));
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            var dir = ConeDirection(s.Direction, s.Spread);
            particles[count++] = new Particle
            {
                Position = ShapePoint(s),
                Velocity = dir * Between(s.Speed),
                Lifetime = MathF.Max(0.01f, Between(s.Lifetime)),
                StartSize = Between(s.Size),
                StartColor = s.StartColor,
            };
        }
        Refresh();
    }

    void Refresh()
    {
        var s = Settings;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.NormalizedAge;
            p.Size = p.StartSize * s.SizeOverLife.Evaluate(t);
            p.Color = p.StartColor * s.ColorOverLife.Evaluate(t);
        }
    }

    float Between(Vector2 range) => range.X + (range.Y - range.X) * (float)random.NextDouble();

    Vector3 ShapePoint(ParticleSettings s) => s.Shape switch
    {
        EmitterShape.Sphere => RandomUnit() * s.ShapeSize.X * MathF.Cbrt((float)random.NextDouble()),
        EmitterShape.Box => new Vector3(((float)random.NextDouble() - 0.5f) * s.ShapeSize.X,
            ((float)random.NextDouble() - 0.5f) * s.ShapeSize.Y, ((float)random.NextDouble() - 0.5f) * s.ShapeSize.Z),
        _ => Vector3.Zero,
    };

    Vector3 RandomUnit()
    {
        var z = (float)random.NextDouble() * 2 - 1;
        var a = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    Vector3 ConeDirection(Vector3 axis, float spreadDegrees)
    {
        axis = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0, 180) * MathUtil.Deg2Rad);
        var z = 1 - (float)random.NextDouble() * (1 - cosMax);
        var a = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        var rot = FromTo(Vector3.UnitZ, axis);
        return Vector3.Transform(local, rot);
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

/// <summary>A particle system in the scene: simulated in its node's space and drawn as additive billboards.</summary>
public sealed class ParticleRenderer : Component
{
    public ParticleRenderer() : this(new ParticleSettings()) { }

    public ParticleRenderer(ParticleSettings settings, int seed = 1) => Simulation = new ParticleSimulation(settings, seed);

    public ParticleSimulation Simulation { get; }
    public ParticleSettings Settings => Simulation.Settings;
    public bool PlayOnEnable { get; set; } = true;

    protected override void OnEnable()
    {
        RenderWorld.Particles.Add(this);
        if (PlayOnEnable) Simulation.Play();
    }

    protected override void OnDisable() => RenderWorld.Particles.Remove(this);

    protected internal override void Update() => Simulation.Step(Frame.DeltaTime);

    public Vector3 WorldPosition(Vector3 local) => Node.TransformPoint(local);
}
