/*
 * Steps a particle simulation by hand and checks its counts, its values over life and its
 * repeatability for a seed. Settings supplies the same emitter to both tests, and no Runtime is
 * involved, so the class needs neither a reset nor the shared collection.
 */
using Tolvo.Engine.Motion;

namespace Tolvo.Engine.Tests.Motion;

public sealed class ParticleTests
{
    /// <summary>
    /// Lifetime and Size have equal ends, which makes ages and sizes exact; Speed keeps a real
    /// range for the seed to act on.
    /// </summary>
    static ParticleSettings Settings() => new()
    {
        Rate = 20,
        Burst = 5,
        Lifetime = new Vector2(1, 1),
        Speed = new Vector2(1, 2),
        Gravity = new Vector3(0, -1, 0),
        Size = new Vector2(0.2f, 0.2f),
        SizeOverLife = new Curve((0, 1), (1, 0)),
        ColorOverLife = new Gradient((0, new Vector4(1, 1, 1, 1)), (1, new Vector4(1, 0, 0, 0))),
    };

    [Fact]
    public void Particles_are_emitted_age_and_die_on_frame_time()
    {
        var sim = new ParticleSimulation(Settings(), seed: 7);
        sim.Play();
        Assert.Equal(5, sim.Count); // the burst
        for (var i = 0; i < 25; i++) sim.Step(0.02f); // half a second at 20 a second
        Assert.Equal(15, sim.Count);
        // The first live particle comes from the burst, so its age is the full 0.5 s of its 1 s
        // life.
        var first = sim.Live[0];
        Assert.Equal(0.5f, first.NormalizedAge, 3);
        Assert.Equal(0.1f, first.Size, 3); // size halves by mid-life
        Assert.Equal(0.5f, first.Color.Y, 3);
        for (var i = 0; i < 30; i++) sim.Step(0.02f);
        Assert.All(sim.Live.ToArray(), p => Assert.True(p.Age < 1));
        sim.Stop();
        // 1.2 s without emission outlasts the 1 s lifetime.
        for (var i = 0; i < 60; i++) sim.Step(0.02f);
        Assert.Equal(0, sim.Count);
        Assert.False(sim.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        float[] Run(int seed)
        {
            var sim = new ParticleSimulation(Settings(), seed);
            sim.Play();
            for (var i = 0; i < 10; i++) sim.Step(0.05f);
            return [.. sim.Live.ToArray().SelectMany(p => new[] { p.Position.X, p.Position.Y, p.Position.Z })];
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }
}
