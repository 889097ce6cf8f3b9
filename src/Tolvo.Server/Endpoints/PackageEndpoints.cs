using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;

namespace Tolvo.Server.Endpoints;

/// <summary>
/// The download host's asset packages: the one this service ships with is the newest. "/ab/release/version.txt"
/// names it, its manifest lists every file with its length and SHA-256, and each file is served below its version.
/// Without a version file there is nothing published.
/// </summary>
internal static class PackageEndpoints
{
    private const string Prefix = "/ab/release";
    private const string VersionFile = "PackageVersion.txt";

    public static void Map(RouteGroupBuilder app, ServerState state)
    {
        var root = state.Tables.PackageRoot;
        var versionFile = Path.Combine(root, VersionFile);
        string? Version() => File.Exists(versionFile) ? File.ReadAllText(versionFile).Trim() : null;
        // Worked out on the first request: the package does not change while the service runs.
        var manifest = new Lazy<byte[]>(() => Manifest(root, Version()!));

        app.MapGet(Prefix + "/version.txt", (HttpContext h) =>
            Version() is { } version ? Results.Text(version, "text/plain; charset=utf-8") : Results.NotFound());
        app.MapGet(Prefix + "/{version}/manifest.json", (string version) =>
            version == Version() ? Results.Bytes(manifest.Value, "application/json; charset=utf-8") : Results.NotFound());
        app.MapGet(Prefix + "/{version}/files/{**path}", (string version, string? path) =>
        {
            if (version != Version() || string.IsNullOrEmpty(path)) return Results.NotFound();
            var full = Path.GetFullPath(Path.Combine(root, path));
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full)
                ? Results.File(full, "application/octet-stream") : Results.NotFound();
        });
    }

    private static byte[] Manifest(string root, string version)
    {
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (path: Path.GetRelativePath(root, f).Replace('\\', '/'), file: f))
            .OrderBy(f => f.path, StringComparer.Ordinal)
            .Select(f =>
            {
                using var stream = File.OpenRead(f.file);
                return new { path = f.path, size = stream.Length, sha256 = Convert.ToHexStringLower(SHA256.HashData(stream)) };
            })
            .ToList();
        return JsonSerializer.SerializeToUtf8Bytes(new { version, files });
    }
}
