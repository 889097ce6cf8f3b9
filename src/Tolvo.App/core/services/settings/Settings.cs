using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public enum QualityLevel { High = 0, Middle = 1, Low = 2 }

/// <summary>
/// The user's device-local preferences, stored whole under "settings". Loading hands back the settings store's
/// cached object once the record has been stored or read, so changes to it survive a reload until the caches
/// are cleared; a record that was never stored is built afresh at each load.
/// </summary>
public sealed class Settings
{
    public int targetFrameRate = 30;
    public float backgroundMusicVolume = 0.8f;
    public float environmentMusicVolume = 0.8f;
    public bool debugWindowOpen;
    public QualityLevel qualityLevel = QualityLevel.Middle;
    public bool isCheatMode;

    public static Settings? instance { get; private set; }

    public static Settings Instance => instance ?? Load();

    public static Settings Load()
    {
        instance = LocalSettings.GetOrDefault<Settings?>(LocalSettings.settingsKey, null) ?? new Settings();
        return instance;
    }

    public void Save() => LocalSettings.Set(LocalSettings.settingsKey, this);

    internal static void ResetForTests() => instance = null;
}
