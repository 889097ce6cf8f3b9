namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>Where the app keeps its files. The host sets these before start-up.</summary>
public static class AppPaths
{
    static string? persistentDataPath;
    static string? temporaryCachePath;

    /// <summary>The per-user data folder (the database, keys, exported files).</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tolvo");
        set => persistentDataPath = value;
    }

    public static string TemporaryCachePath
    {
        get => temporaryCachePath ??= Path.Combine(PersistentDataPath, "Cache");
        set => temporaryCachePath = value;
    }
}
