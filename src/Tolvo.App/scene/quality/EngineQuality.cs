using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Quality;

/// <summary>
/// The renderer's three quality levels, 0 the cheapest: anti-aliasing, the meshes' detail and the shadow map of the
/// scene's camera and sun. The scenes' quality controllers pick the level; cameras and suns that registered follow it at once.
/// </summary>
public static class EngineQuality
{
    public const int Lowest = 0, Highest = 2;

    public static int Level { get; private set; } = 1;

    public static event Action<int>? Changed;

    public static void SetQualityLevel(int level)
    {
        Level = Math.Clamp(level, Lowest, Highest);
        Changed?.Invoke(Level);
    }

    /// <summary>What a level holds for a camera and its sun.</summary>
    public static void Apply(int level, Camera camera, DirectionalLight? light)
    {
        camera.Msaa = level >= Highest ? 4 : 1;
        // The middle level smooths its edges in one cheap pass instead of samples.
        camera.Fxaa = level == 1;
        // Facets within a pixel and a half of the surface at the middle level: the edge smoothing hides the difference
        // and the scene draws about a quarter fewer triangles.
        camera.DetailTolerance = level switch { >= Highest => 1, 1 => 1.5f, _ => 2 };
        if (light == null) return;
        (light.Shadows, light.ShadowResolution, light.ShadowTaps) = level switch
        {
            >= Highest => (true, 2048, 8),
            1 => (true, 1024, 4),
            _ => (false, 512, 4),
        };
    }
}

/// <summary>
/// A post-processing profile: the bloom of a scene's camera at one quality level, its threshold in gamma space. A
/// camera that carries the scene's bloom pass has the values put into that pass's volume.
/// </summary>
public sealed record PostProfile(string name, bool bloom, float bloomIntensity, float bloomThreshold)
{
    public void Apply(Camera camera)
    {
        if (camera.BloomEffect is Effects.FastBloomPass { volume: { } volume } pass)
        {
            pass.Enabled = bloom;
            volume.BloomAmount = bloomIntensity;
            volume.BloomThreshold = bloomThreshold;
            return;
        }
        camera.Bloom.Enabled = bloom;
        camera.Bloom.Intensity = bloomIntensity;
        camera.Bloom.Threshold = bloomThreshold;
    }
}

/// <summary>The post-processing volume of a scene: its profile is applied to the camera whenever it changes.</summary>
public sealed class PostVolume
{
    PostProfile? current;

    public Camera? camera;

    public PostProfile? profile
    {
        get => current;
        set
        {
            current = value;
            if (camera != null) value?.Apply(camera);
        }
    }
}

/// <summary>
/// Scenery drawn in quantity: each prototype's copies are drawn only within its maximum distance of the camera,
/// which the level-of-detail bias stretches or shortens.
/// </summary>
public sealed class InstancingManager : Component
{
    public sealed class Prototype
    {
        public float maxDistance = 50;
        public float lodBias = 1;
        public readonly List<Node> copies = [];
    }

    public readonly List<Prototype> prototypes = [];
    public Node? cameraNode;

    protected override void LateUpdate()
    {
        if (cameraNode == null) return;
        var eye = cameraNode.Position;
        foreach (var p in prototypes)
        {
            var reach = p.maxDistance * MathF.Max(0.25f, MathF.Min(p.lodBias, 2)) / 0.6f;
            foreach (var copy in p.copies)
            {
                var near = System.Numerics.Vector3.DistanceSquared(copy.Position, eye) <= reach * reach;
                if (copy.ActiveSelf != near) copy.SetActive(near);
            }
        }
    }
}
