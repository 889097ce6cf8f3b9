using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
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

    /// <summary>The form's largest body: 2000 characters of Chinese, percent-encoded, and the other fields.</summary>
    private const int FeedbackBodyBytes = 24 * 1024;

    private const int FeedbackPerWindow = 5;
    private static readonly TimeSpan FeedbackWindow = TimeSpan.FromMinutes(10);

    public static void Map(RouteGroupBuilder app, ServerState state)
    {
        var root = state.Tables.WebRoot + Path.DirectorySeparatorChar;
        var sent = new Queue<DateTimeOffset>();
        // Feedback stays on this computer, one text file per message in the data folder. A person writes a few
        // messages at most: the form's body is small, and messages beyond a few in ten minutes are refused.
        app.MapPost("/feedback", async (HttpContext h) =>
        {
            // A body said to be too large is refused unread (the server drains it); one of no stated length is cut off.
            if (h.Request.ContentLength > FeedbackBodyBytes)
            {
                h.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            if (h.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                limit.MaxRequestBodySize = FeedbackBodyBytes;
            var now = state.Options.TimeProvider.GetUtcNow();
            lock (sent)
            {
                while (sent.Count > 0 && now - sent.Peek() > FeedbackWindow) sent.Dequeue();
                if (sent.Count >= FeedbackPerWindow)
                {
                    h.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                    return;
                }
                sent.Enqueue(now);
            }
            IFormCollection form;
            try { form = await h.Request.ReadFormAsync(h.RequestAborted).ConfigureAwait(false); }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                h.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            var message = form["message"].ToString().Trim();
            if (message.Length is > 0 and <= 2000)
            {
                var folder = Path.Combine(state.Options.DataDirectory, "feedback");
                Directory.CreateDirectory(folder);
                await File.WriteAllTextAsync(Path.Combine(folder, $"{now:yyyyMMdd-HHmmss-fff}.txt"), message, h.RequestAborted).ConfigureAwait(false);
            }
            h.Response.ContentType = "text/html; charset=utf-8";
            await h.Response.WriteAsync("<!DOCTYPE html><html lang=\"zh-CN\"><meta charset=\"utf-8\"><body><p>感谢你的反馈！</p></body></html>").ConfigureAwait(false);
        });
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
