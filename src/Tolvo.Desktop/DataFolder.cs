using System.Text;

namespace Tolvo.Desktop;

/// <summary>
/// The per-user folder that holds everything the app keeps: readable by its owner only, and used by one
/// running app at a time.
/// </summary>
public static class DataFolder
{
    public const string LockFileName = "tolvo.lock";

    /// <summary>The system's per-user data folder: XDG data home, AppData, or Application Support.</summary>
    public static string Default()
    {
        var root = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Tolvo");
    }

    /// <summary>Creates the folder if needed and closes it to other users.</summary>
    public static string Prepare(string path)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Takes the folder for this process, or returns null when another running app holds it. The lock lasts
    /// while the returned stream stays open, and ends with the process however it ends.
    /// </summary>
    public static FileStream? TryLock(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return stream;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
