using System.Collections.Concurrent;
using System.Text;
using Svg.Skia;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine.Assets;

/// <summary>
/// A read-only asset package: a folder under the content folder, read by logical path. Text is UTF-8; sprites
/// are SVG; an atlas is a folder of sprites; audio is MP3; textures are PNG or JPEG, named with or without their
/// extension. Decoded sprites, atlases, clips and textures are kept for the run. The synchronous loads block the
/// caller; the async ones do their work on the pool and, awaited on the main thread, come back to it.
/// </summary>
public sealed class AssetPackage
{
    public const string DefaultName = "ModuleData";

    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly ConcurrentDictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, SpriteAtlas> atlases = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>Files that stand in for the package's own, by canonical logical path (a downloaded update).</summary>
    readonly IReadOnlyDictionary<string, string> overlay;

    AssetPackage(string name, string root, IReadOnlyDictionary<string, string>? overlay = null)
    {
        Name = name;
        Root = root;
        this.overlay = overlay ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>Full path of the package folder.</summary>
    public string Root { get; }

    /// <summary>
    /// Opens the package <paramref name="name"/> in <paramref name="contentFolder"/>. Fails, rather than
    /// opening an empty package, when the folder is missing or cannot be listed.
    /// </summary>
    public static Task<AssetPackage> OpenAsync(string contentFolder, string name = DefaultName) =>
        MainThread.RunOnPool(() => Open(contentFolder, name));

    /// <summary>Opens a package on the calling thread; see <see cref="OpenAsync"/>.</summary>
    public static AssetPackage Open(string contentFolder, string name = DefaultName)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new AssetPackageException($"Invalid asset package name '{name}'");
        var root = Path.GetFullPath(Path.Combine(contentFolder, name));
        try
        {
            if (!Directory.Exists(root)) throw new AssetPackageException($"Asset package '{name}' not found at {root}");
            if (!Directory.EnumerateFileSystemEntries(root).Any())
                throw new AssetPackageException($"Asset package '{name}' at {root} is empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetPackageException($"Asset package '{name}' at {root} cannot be read: {e.Message}", e);
        }
        Log.Info($"[Assets] opened package {name} at {root}");
        return new AssetPackage(name, root);
    }

    /// <summary>
    /// The same package with some of its files replaced, or added, by others: logical path to a full file path.
    /// Nothing loaded from this instance carries over; the caller swaps the instance it hands out.
    /// </summary>
    public AssetPackage WithOverlay(IReadOnlyDictionary<string, string> files)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, file) in files) map[AssetPaths.Normalize(path, Name)] = Path.GetFullPath(file);
        return new AssetPackage(Name, Root, map);
    }

    /// <summary>
    /// The file that a logical path names. A path without an extension that names no file names the image of
    /// that name, as a texture is asked for by its name alone. Refuses paths that leave the package.
    /// </summary>
    public string FileOf(string path)
    {
        var normalized = AssetPaths.Normalize(path, Name);
        if (overlay.TryGetValue(normalized, out var file)) return file;
        file = AssetPaths.ToFile(Root, normalized, path);
        if (Path.GetExtension(normalized).Length > 0 || File.Exists(file)) return file;
        foreach (var ext in AssetPaths.ImageExtensions)
        {
            var image = normalized + ext;
            if (overlay.TryGetValue(image, out var replaced)) return replaced;
            var candidate = AssetPaths.ToFile(Root, image, path);
            if (File.Exists(candidate)) return candidate;
        }
        return file;
    }

    /// <summary>True when the package holds a file or an atlas folder at <paramref name="path"/>.</summary>
    public bool Exists(string path)
    {
        var normalized = AssetPaths.Normalize(path, Name);
        if (File.Exists(FileOf(normalized))) return true;
        var folder = AssetPaths.AtlasFolder(normalized);
        return Directory.Exists(folder.Length == 0 ? Root : AssetPaths.ToFile(Root, folder, path));
    }

    string ExistingFile(string path)
    {
        var file = FileOf(path);
        if (!File.Exists(file)) throw new AssetNotFoundException(path);
        return file;
    }

    public byte[] LoadBytes(string path) => File.ReadAllBytes(ExistingFile(path));

    /// <summary>A UTF-8 text asset (a leading byte-order mark is dropped). Invalid UTF-8 is a malformed asset.</summary>
    public string LoadText(string path)
    {
        var file = ExistingFile(path);
        var bytes = File.ReadAllBytes(file);
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return strictUtf8.GetString(span);
        }
        catch (DecoderFallbackException e) { throw new MalformedAssetException(path, file, e); }
    }

    /// <summary>
    /// Reads a text asset with the caller's parser. Whatever the parser throws comes back as a
    /// <see cref="MalformedAssetException"/> that names the file.
    /// </summary>
    public T Load<T>(string path, Func<string, T> parse)
    {
        var text = LoadText(path);
        try { return parse(text); }
        catch (Exception e) { throw new MalformedAssetException(path, FileOf(path), e); }
    }

    /// <summary>The logical paths of the sprites read so far.</summary>
    public IEnumerable<string> SpritePaths => sprites.Keys;

    public Sprite LoadSprite(string path)
    {
        var key = AssetPaths.Normalize(path, Name);
        if (sprites.TryGetValue(key, out var cached)) return cached;
        var file = ExistingFile(path);
        SkiaSharp.SKPicture? picture;
        try
        {
            using var stream = File.OpenRead(file);
            var svg = new SKSvg();
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not IOException) { throw new MalformedAssetException(path, file, e); }
        if (picture == null || picture.CullRect.IsEmpty)
            throw new MalformedAssetException(path, file, new InvalidDataException("the SVG draws nothing"));
        var name = Path.GetFileNameWithoutExtension(file);
        return sprites.GetOrAdd(key, new Sprite(name, key, picture));
    }

    /// <summary>
    /// Reads a tiny picture on the pool and drops it. The SVG reader sets itself up on the first picture it reads,
    /// which takes a fifth of a second; started while the start-up screen waits, that is done before the first page
    /// with a sprite is built. Nothing waits for it, and nothing it does is kept or can fail a caller.
    /// </summary>
    public static void WarmUpSpriteReader() => Task.Run(() =>
    {
        try
        {
            using var stream = new MemoryStream(Encoding.UTF8.GetBytes(WarmUpSvg));
            using var svg = new SKSvg();
            svg.Load(stream);
        }
        catch (Exception e) { Log.Warning($"[Assets] the SVG reader could not be warmed up: {e.Message}"); }
    });

    const string WarmUpSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><defs><linearGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000"/></linearGradient></defs><g opacity="0.5"><rect x="1" y="1" width="6" height="6" rx="1" fill="url(#g)"/><circle cx="4" cy="4" r="2" stroke="#000" fill="none"/><path d="M1 1L7 7"/></g></svg>
        """;

    /// <summary>
    /// An atlas by its logical path, which names either its folder or a file in it
    /// ("Shop/Icons/SpriteAtlas.spriteatlasv2"). Its sprites load on first use.
    /// </summary>
    public SpriteAtlas LoadAtlas(string path)
    {
        var normalized = AssetPaths.Normalize(path, Name);
        if (atlases.TryGetValue(normalized, out var cached)) return cached;
        var folder = AssetPaths.AtlasFolder(normalized);
        var dir = folder.Length == 0 ? Root : AssetPaths.ToFile(Root, folder, path);
        if (!Directory.Exists(dir)) throw new AssetNotFoundException(path);
        var names = Directory.EnumerateFiles(dir, "*.svg")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return atlases.GetOrAdd(normalized, new SpriteAtlas(this, path, folder, names));
    }

    /// <summary>
    /// An audio clip, decoded once and kept as PCM. A long clip comes back as soon as its start is decoded and
    /// can be played at once; the rest decodes on the pool.
    /// </summary>
    public AudioClip LoadClip(string path)
    {
        var key = AssetPaths.Normalize(path, Name);
        if (clips.TryGetValue(key, out var cached)) return cached;
        var file = ExistingFile(path);
        AudioClip clip;
        try { clip = Mp3Decoder.Open(File.ReadAllBytes(file), key); }
        catch (Exception e) when (e is not IOException) { throw new MalformedAssetException(path, file, e); }
        return clips.GetOrAdd(key, clip);
    }

    /// <summary>A PNG or JPEG as an RGBA texture, decoded once; later loads hand out the same texture.</summary>
    public Texture2D LoadTexture(string path)
    {
        var key = AssetPaths.Normalize(path, Name);
        if (textures.TryGetValue(key, out var cached)) return cached;
        var file = ExistingFile(path);
        Texture2D texture;
        try { texture = Texture2D.Decode(File.ReadAllBytes(file), key); }
        catch (Exception e) when (e is not IOException) { throw new MalformedAssetException(path, file, e); }
        return textures.GetOrAdd(key, texture);
    }

    /// <summary>
    /// Forgets every decoded sprite, atlas, clip and texture, so the next load reads the files again. Objects
    /// already handed out stay valid.
    /// </summary>
    public void UnloadAll()
    {
        sprites.Clear();
        atlases.Clear();
        clips.Clear();
        textures.Clear();
    }

    public Task<string> LoadTextAsync(string path) => MainThread.RunOnPool(() => LoadText(path));

    public Task<byte[]> LoadBytesAsync(string path) => MainThread.RunOnPool(() => LoadBytes(path));

    public Task<T> LoadAsync<T>(string path, Func<string, T> parse) => MainThread.RunOnPool(() => Load(path, parse));

    public Task<Sprite> LoadSpriteAsync(string path) => MainThread.RunOnPool(() => LoadSprite(path));

    public Task<SpriteAtlas> LoadAtlasAsync(string path) => MainThread.RunOnPool(() => LoadAtlas(path));

    /// <summary>A clip, fully decoded.</summary>
    public Task<AudioClip> LoadClipAsync(string path) => MainThread.RunOnPool(() =>
    {
        var clip = LoadClip(path);
        clip.WaitUntilDecoded();
        return clip;
    });

    /// <summary>
    /// Loads an asset as the kind <typeparamref name="T"/> asks for: <see cref="string"/> for text,
    /// <see cref="byte"/>[] for any file, <see cref="Sprite"/>, <see cref="SpriteAtlas"/>, <see cref="AudioClip"/>
    /// or <see cref="Texture2D"/>. An asset of another kind yields null; a missing one throws.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!Exists(path)) throw new AssetNotFoundException(path);
        var file = FileOf(path);
        var kind = File.Exists(file) ? AssetPaths.KindOf(file) : AssetKind.Atlas;
        object? asset = typeof(T) switch
        {
            var t when t == typeof(string) => kind == AssetKind.Text ? LoadText(path) : null,
            var t when t == typeof(byte[]) => kind == AssetKind.Atlas ? null : LoadBytes(path),
            var t when t == typeof(Sprite) => kind == AssetKind.Sprite ? LoadSprite(path) : null,
            var t when t == typeof(SpriteAtlas) => kind == AssetKind.Atlas ? LoadAtlas(path) : null,
            var t when t == typeof(AudioClip) => kind == AssetKind.Audio ? LoadClip(path) : null,
            var t when t == typeof(Texture2D) => kind == AssetKind.Image ? LoadTexture(path) : null,
            _ => null,
        };
        return asset as T;
    }

    /// <summary><see cref="Load{T}(string)"/> on the pool; a missing asset fails the task.</summary>
    public Task<T?> LoadAsync<T>(string path) where T : class => MainThread.RunOnPool(() => Load<T>(path));
}
