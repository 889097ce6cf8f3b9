using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvo.Server.Http;

namespace Tolvo.Server.Endpoints;

/// <summary>The web host's files: version files, agreements, announcement, feedback and contact pages.</summary>
internal static class WebEndpoints
{
    private static readonly Dictionary<string, string> Types = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".txt"] = "text/plain; charset=utf-8",
        [".png"] = "image/png",
    };

    public static void Map(WebApplication app, ServerState state)
    {
        var root = state.Tables.WebRoot + Path.DirectorySeparatorChar;
        app.MapGet("/{**path}", async (HttpContext h, string? path) =>
        {
            var full = Path.GetFullPath(Path.Combine(root, path ?? ""));
            if (Directory.Exists(full)) full = Path.Combine(full, "index.html");
            var ext = Path.GetExtension(full);
            if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full) || !Types.TryGetValue(ext, out var type))
            {
                h.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            h.Response.ContentType = type;
            await h.Response.SendFileAsync(full).ConfigureAwait(false);
        });
    }
}
