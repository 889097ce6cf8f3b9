/*
 * Checks that choosing a quality level reaches the shader keywords, the renderer level, the
 * camera, the light, the post-processing volume and the instanced scenery. The first test sets
 * each level on the main scene's controller; the second covers an incomplete profile pair and a
 * cabin controller that registers itself while its scene lives. Controllers do their start-up work
 * during Runtime.Tick, so a tick follows adding or destroying a scene. Keywords, renderer level
 * and settings are shared static state, which Dispose resets.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Quality;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;

namespace Tolvo.App.Tests.Home2;

/// <summary>The scenes' quality controllers: what each level sets, and how they come and go with their scenes.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class QualityTests : IDisposable
{
    readonly AppSandbox app = new();

    public void Dispose()
    {
        ShaderGlobals.Reset();
        EngineQuality.SetQualityLevel(1);
        Runtime.Reset();
        app.Dispose();
    }

    /// <summary>
    /// Ordered High, Middle, Low. The theory's keyword index picks from this array and from the
    /// profiles, so both must keep the same order.
    /// </summary>
    static readonly string[] Keywords =
        [MainSceneRenderSettingsController.KeywordHigh, MainSceneRenderSettingsController.KeywordMiddle, MainSceneRenderSettingsController.KeywordLow];

    /// <summary>
    /// The renderer level runs opposite to the keyword index: High is index 0 but level 2. The last
    /// four values are draw distance and detail bias, first for the first prototype, then for the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.High, 0, 2, 4, true, 70f, 2f, 70f, 0.9f)]
    [InlineData(QualityLevel.Middle, 1, 1, 1, true, 50f, 0.4f, 50f, 0.6f)]
    [InlineData(QualityLevel.Low, 2, 0, 1, false, 35f, 0.3f, 40f, 0.3f)]
    public void Each_level_sets_one_keyword_the_renderer_level_the_profile_and_the_scenery_reach(QualityLevel level, int keyword,
        int engine, int msaa, bool bloom, float firstDistance, float firstBias, float otherDistance, float otherBias)
    {
        var camera = new Camera();
        var light = new DirectionalLight();
        var profiles = new[] { new PostProfile("h", true, 0.6f, 1), new PostProfile("m", true, 0.55f, 1), new PostProfile("l", false, 0, 1) };
        var instancing = new InstancingManager();
        instancing.prototypes.AddRange([new InstancingManager.Prototype(), new InstancingManager.Prototype()]);
        // Day and night get the same profiles, so the result does not depend on which of the two
        // is in force.
        var controller = new MainSceneRenderSettingsController
        {
            sceneCamera = camera, sceneLight = light, instancingManager = instancing, dayvolume = new PostVolume { camera = camera },
            dayhighQualityProfile = profiles[0], daymiddleQualityProfile = profiles[1], daylowQualityProfile = profiles[2],
            nighthighQualityProfile = profiles[0], nightmiddleQualityProfile = profiles[1], nightlowQualityProfile = profiles[2],
        };
        Runtime.AddRoot(new Node("Scene").With(controller));
        Runtime.Tick(0.02);

        controller.qualityLevel = level;
        // Single fails on none as well as on two, so it also proves that the other levels'
        // keywords are off.
        Assert.Equal(Keywords[keyword], Assert.Single(Keywords, ShaderGlobals.IsKeywordEnabled));
        Assert.Equal((engine, msaa, bloom), (EngineQuality.Level, camera.Msaa, camera.Bloom.Enabled));
        Assert.Equal(engine > 0, light.Shadows);
        Assert.Equal(profiles[keyword], controller.dayvolume!.profile);
        Assert.Equal((firstDistance, firstBias), (instancing.prototypes[0].maxDistance, instancing.prototypes[0].lodBias));
        Assert.Equal((otherDistance, otherBias), (instancing.prototypes[1].maxDistance, instancing.prototypes[1].lodBias));
    }

    [Fact]
    public void A_profile_pair_with_one_side_missing_leaves_the_volume_and_a_cabin_takes_the_users_level_and_leaves_with_its_scene()
    {
        var camera = new Camera();
        var volume = new PostVolume { camera = camera };
        // Only the day side is given. The volume must stay without a profile instead of taking
        // half a pair.
        var main = new MainSceneRenderSettingsController { dayvolume = volume, daymiddleQualityProfile = new PostProfile("m", true, 1, 1) };
        main.qualityLevel = QualityLevel.Middle;
        Assert.Null(volume.profile);

        // Set before the cabin starts, because the cabin reads the user's level at start-up; the
        // camera begins at 4 samples so that the drop to 1 is visible.
        Settings.Instance.qualityLevel = QualityLevel.Low;
        var cabinCamera = new Camera { Msaa = 4 };
        var cabin = new InteriorRenderSettingsController { sceneCamera = cabinCamera, sceneLight = new DirectionalLight() };
        var scene = new Node("Cabin").With(cabin);
        Runtime.AddRoot(scene);
        Runtime.Tick(0.02);
        Assert.Same(cabin, SettingsController.Instance.interiorRenderSettingsController);
        Assert.Equal((QualityLevel.Low, 0, 1), (cabin.qualityLevel, EngineQuality.Level, cabinCamera.Msaa));

        // High on the cabin alone keeps the renderer's level.
        cabin.qualityLevel = QualityLevel.High;
        Assert.Equal(0, EngineQuality.Level);

        // The registration has to go with the scene, or the settings would keep pointing at a
        // destroyed controller.
        scene.Destroy();
        Runtime.Tick(0.02);
        Assert.Null(SettingsController.Instance.interiorRenderSettingsController);
    }
}
