namespace Tolvo.Desktop.Host;

/// <summary>
/// The phone gallery in its desktop form: pictures go to the user's Pictures folder under 托沃, and an
/// existing file is never overwritten.
/// </summary>
public static class GalleryExport
{
    public const string FolderName = "托沃";

    public static string Folder
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures))
                pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(pictures, FolderName);
        }
    }

    /// <summary>Saves the picture under a free name ("name.png", "name (2).png", ...) and answers its path.</summary>
    public static string Save(byte[] image, string fileName, string? folder = null)
    {
        folder ??= Folder;
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(Sanitise(fileName));
        var ext = Path.GetExtension(fileName);
        if (ext.Length == 0) ext = ".png";
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ext : $"{stem} ({n}){ext}");
            try
            {
                // CreateNew fails when the name is taken, so a file that appears meanwhile is not overwritten either.
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                stream.Write(image);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
    }

    static string Sanitise(string name)
    {
        var clean = new string(Path.GetFileName(name).Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c).ToArray());
        return clean.Trim().Length == 0 ? "托沃" : clean;
    }
}

/// <summary>The gallery of the share panel: a copy of the picture in the gallery folder, answered on the main thread.</summary>
public sealed class DesktopPhotoGallery(string? folder = null) : com.TolvoTech.Tolvo3D.Scripts.Share.IPhotoGallery
{
    public Task<bool> RequestWritePermission() => Task.FromResult(true);

    public void SaveImageToGallery(string file, string album, string fileName, Action<bool, string?> done)
    {
        string? path = null;
        try { path = GalleryExport.Save(File.ReadAllBytes(file), fileName, folder ?? Path.Combine(Path.GetDirectoryName(GalleryExport.Folder)!, album)); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var saved = path;
        Tolvo.Engine.MainThread.Post(() => done(saved != null, saved));
    }
}
