namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>The app's shared random generator. The driver seeds it, so a script repeats.</summary>
public static class Rng
{
    static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included.</summary>
    public static float Range(float min, float max) =>
        min + (max - min) * (float)(random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
