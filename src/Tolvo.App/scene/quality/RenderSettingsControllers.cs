using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Quality;

/// <summary>
/// A scene's quality controller: it registers in its slot of the settings controller when its scene starts, which
/// gives it the user's level, and clears the slot when the scene goes, unless the app is quitting. Its camera and
/// sun follow the renderer's level.
/// </summary>
public abstract class SceneQualityController : Component, IQualityController
{
    protected QualityLevel _qualityLevel = QualityLevel.Middle;

    public bool isReadQuit;
    public Camera? sceneCamera;
    public DirectionalLight? sceneLight;

    public abstract QualityLevel qualityLevel { get; set; }

    /// <summary>This kind's slot in the settings controller.</summary>
    protected abstract IQualityController? Slot { get; set; }

    protected override void Awake()
    {
        Runtime.Quitting += OnQuitting;
        EngineQuality.Changed += FollowEngine;
    }

    protected override void Start()
    {
        Slot = this;
        SettingsController.Instance.RefreshRenderQuality(false);
    }

    protected override void OnDestroy()
    {
        Runtime.Quitting -= OnQuitting;
        EngineQuality.Changed -= FollowEngine;
        if (isReadQuit || !SettingsController.HasInstance) return;
        if (Slot == this) Slot = null;
    }

    void OnQuitting() => isReadQuit = true;

    protected void FollowEngine(int level)
    {
        if (sceneCamera != null) EngineQuality.Apply(level, sceneCamera, sceneLight);
    }
}

/// <summary>
/// The main scene's render quality: its post profile, the global performance keyword, the renderer's level, the
/// effects that only run in High and the draw distances of the instanced scenery. It lives with its scene: it
/// registers with the settings controller when created, which gives it the user's level, and leaves when destroyed.
/// </summary>
public sealed class MainSceneRenderSettingsController : SceneQualityController
{
    public const string KeywordHigh = "_PERFORMANCE_HIGH", KeywordMiddle = "_PERFORMANCE_MIDDLE", KeywordLow = "_PERFORMANCE_LOW";

    public InstancingManager? instancingManager;
    public Node? Grass;
    public Node? VFX;
    public PostVolume? dayvolume;
    public PostProfile? dayhighQualityProfile, daymiddleQualityProfile, daylowQualityProfile;
    public PostProfile? nighthighQualityProfile, nightmiddleQualityProfile, nightlowQualityProfile;

    public override QualityLevel qualityLevel
    {
        get => _qualityLevel;
        set
        {
            _qualityLevel = value;
            switch (value)
            {
                case QualityLevel.High: SetHighQuality(); break;
                case QualityLevel.Middle: SetMiddleQuality(); break;
                case QualityLevel.Low: SetLowQuality(); break;
            }
        }
    }

    protected override IQualityController? Slot
    {
        get => SettingsController.Instance.mainSceneRenderSettingsController;
        set => SettingsController.Instance.mainSceneRenderSettingsController = value;
    }

    public void SetHighQuality() => Apply(QualityLevel.High, dayhighQualityProfile, nighthighQualityProfile, "HIGH", 70, 0.9f);

    public void SetMiddleQuality() => Apply(QualityLevel.Middle, daymiddleQualityProfile, nightmiddleQualityProfile, "MIDDLE", 50, 0.6f);

    public void SetLowQuality() => Apply(QualityLevel.Low, daylowQualityProfile, nightlowQualityProfile, "LOW", 40, 0.3f);

    void Apply(QualityLevel level, PostProfile? day, PostProfile? night, string keyword, float distance, float bias)
    {
        _qualityLevel = level;
        if (day != null && night != null && dayvolume != null) dayvolume.profile = day;
        SetPerformance(keyword);
        if (level == QualityLevel.Low)
        {
            VFX?.SetActive(false);
            EngineQuality.SetQualityLevel(0);
        }
        else
        {
            EngineQuality.SetQualityLevel(level == QualityLevel.High ? 2 : 1);
            VFX?.SetActive(level == QualityLevel.High);
        }
        if (instancingManager is not { prototypes: { Count: > 0 } prototypes }) return;
        foreach (var p in prototypes) (p.maxDistance, p.lodBias) = (distance, bias);
        var first = prototypes[0];
        switch (level)
        {
            case QualityLevel.High: first.lodBias = 2; break;
            case QualityLevel.Middle: first.lodBias = 0.4f; break;
            default: first.maxDistance = 35; break;
        }
    }

    static void SetPerformance(string level)
    {
        ShaderGlobals.DisableKeyword(KeywordHigh);
        ShaderGlobals.DisableKeyword(KeywordMiddle);
        ShaderGlobals.DisableKeyword(KeywordLow);
        var on = level switch { "HIGH" => KeywordHigh, "MIDDLE" => KeywordMiddle, "LOW" => KeywordLow, _ => null };
        if (on != null) ShaderGlobals.EnableKeyword(on);
    }
}

/// <summary>
/// A cabin's render quality: the renderer's level only. It registers with the settings controller when created, so
/// each cabin visit starts at the user's level, and leaves when the cabin closes.
/// </summary>
public sealed class InteriorRenderSettingsController : SceneQualityController
{
    public override QualityLevel qualityLevel
    {
        get => _qualityLevel;
        set
        {
            _qualityLevel = value;
            if (value == QualityLevel.Low) EngineQuality.SetQualityLevel(0);
            else if (value == QualityLevel.Middle) EngineQuality.SetQualityLevel(1);
            else FollowEngine(EngineQuality.Level);
        }
    }

    public void SetHighQuality() => _qualityLevel = QualityLevel.High;

    public void SetMiddleQuality() => EngineQuality.SetQualityLevel(1);

    public void SetLowQuality()
    {
        _qualityLevel = QualityLevel.Low;
        EngineQuality.SetQualityLevel(0);
    }

    protected override IQualityController? Slot
    {
        get => SettingsController.Instance.interiorRenderSettingsController;
        set => SettingsController.Instance.interiorRenderSettingsController = value;
    }
}
