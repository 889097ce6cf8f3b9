/*
 * Carries values from Settings to the sound manager, the host's frame rate, the registered quality
 * controllers and the debug window. Each refresh method reads one value and writes it to its
 * target, and its flag chooses between loading the settings again and using the instance already
 * held. A scene load repeats the two volume refreshes; the other targets wait for a caller.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>A scene's render quality; the main scene and the cabins each register one while they live.</summary>
public interface IQualityController
{
    QualityLevel qualityLevel { get; set; }
}

/// <summary>Applies the user's settings to the running app: volumes, frame rate, render quality, debug window.</summary>
public sealed class SettingsController : SingletonComponent<SettingsController>
{
    public IQualityController? mainSceneRenderSettingsController;
    public IQualityController? interiorRenderSettingsController;

    protected override void Awake()
    {
        base.Awake();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene)
    {
        RefreshBackgroundMusicVolume(false);
        RefreshEnvironmentMusicVolume(false);
    }

    /// <summary>
    /// Loading also sets Settings.Instance, so later calls without a reload read the object loaded
    /// here.
    /// </summary>
    static Settings Current(bool reload) => reload ? Settings.Load() : Settings.Instance;

    public void RefreshBackgroundMusicVolume(bool reloadSettings = true) =>
        LulloSoundManager.SetMusicVolume(MusicType.BGM, Current(reloadSettings).backgroundMusicVolume);

    public void RefreshEnvironmentMusicVolume(bool reloadSettings = true) =>
        LulloSoundManager.SetMusicVolume(MusicType.Sound, Current(reloadSettings).environmentMusicVolume);

    public void RefreshTargetFrameRate(bool reloadSettings = true) =>
        global::Tolvo.Engine.Graphics.Host.Platform.TargetFrameRate = Current(reloadSettings).targetFrameRate;

    public void RefreshRenderQuality(bool reloadSettings = true)
    {
        var level = Current(reloadSettings).qualityLevel;
        // Either controller may be absent. Assigning one of these fields does not pass it the
        // level; that happens at the next refresh.
        if (mainSceneRenderSettingsController != null) mainSceneRenderSettingsController.qualityLevel = level;
        if (interiorRenderSettingsController != null) interiorRenderSettingsController.qualityLevel = level;
    }

    public void RefreshDebugWindow(bool reloadSettings = true)
    {
        // With no live window Current is not reached, so nothing is reloaded either.
        if (StaticRefrences.Instance?.debugWindow is { IsDestroyed: false } window)
            window.SetActive(Current(reloadSettings).debugWindowOpen);
    }

    public void RefreshAllSettings()
    {
        // One load up front and false from there on, so the five targets are set from the same
        // object.
        Settings.Load();
        RefreshBackgroundMusicVolume(false);
        RefreshEnvironmentMusicVolume(false);
        RefreshTargetFrameRate(false);
        RefreshRenderQuality(false);
        RefreshDebugWindow(false);
    }
}
