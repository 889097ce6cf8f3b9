/*
 * Encrypts strings with AES-GCM into prefixed Base64 text and turns them back. Seal and Open both
 * get the 32-byte key from Key, which caches it in static fields together with the path it came
 * from. Only Seal lets Key create the file, so reading never makes a key.
 */
using System.Security.Cryptography;
using System.Text;
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// Seals small secrets under a random key made once per installation and kept in a file that only its
/// owner can read. A value that cannot be opened (no key, another key, damaged) reads as absent.
/// </summary>
public static class SecretBox
{
    const string Prefix = "s1:";
    const int NonceSize = 12;
    const int TagSize = 16;
    const string KeyFileName = "install.key";

    static byte[]? key;
    static string? keyPath;

    static string KeyPath => Path.Combine(AppPaths.PersistentDataPath, "keys", KeyFileName);

    public static string Seal(string plain)
    {
        var k = Key(create: true)!;
        // GCM must not reuse a nonce under one key, so each call draws a new one, and equal texts
        // seal differently.
        var nonce = RandomNumberGenerator.GetBytes(NonceSize);
        var input = Encoding.UTF8.GetBytes(plain);
        var cipher = new byte[input.Length];
        var tag = new byte[TagSize];
        using (var aes = new AesGcm(k, TagSize)) aes.Encrypt(nonce, input, cipher, tag);
        // Open slices by this order: nonce, tag, cipher. Five bytes of text give 12 + 16 + 5 = 33
        // bytes, or 44 Base64 characters after the prefix.
        return Prefix + Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    public static string? Open(string? sealedText)
    {
        if (string.IsNullOrEmpty(sealedText) || !sealedText.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        try
        {
            var k = Key(create: false);
            if (k == null) return null;
            var all = Convert.FromBase64String(sealedText[Prefix.Length..]);
            // Below 28 bytes the next array length would be negative; exactly 28 is a sealed empty
            // text.
            if (all.Length < NonceSize + TagSize) return null;
            var plain = new byte[all.Length - NonceSize - TagSize];
            using var aes = new AesGcm(k, TagSize);
            // Throws CryptographicException when the tag does not match, which the catch below
            // turns into null.
            aes.Decrypt(all.AsSpan(0, NonceSize), all.AsSpan(NonceSize + TagSize), all.AsSpan(NonceSize, TagSize), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SecretBox] a sealed value could not be opened: " + e.GetType().Name);
            return null;
        }
    }

    static byte[]? Key(bool create)
    {
        var path = KeyPath;
        // Comparing the path makes a changed data folder load its own key.
        if (key != null && keyPath == path) return key;
        key = null;
        keyPath = path;
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 32) return key = bytes;
            // With create set, a key file of the wrong length is replaced below, and values sealed
            // under an earlier key no longer open.
            if (!create) return null;
        }
        if (!create) return null;
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var fresh = RandomNumberGenerator.GetBytes(32);
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllBytes(path, fresh);
        }
        else
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Writing beside the target and then renaming means an interrupted write leaves no
            // partial key at the final path.
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, new FileStreamOptions
            {
                Mode = FileMode.Create, Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            }))
                fs.Write(fresh);
            File.Move(tmp, path, overwrite: true);
        }
        // Cached only once the file is written, so a failed write leaves no key in memory that the
        // disk lacks.
        return key = fresh;
    }

    /// <summary>Forgets the cached key; for tests that switch data folders.</summary>
    internal static void ResetForTests()
    {
        key = null;
        keyPath = null;
    }
}
