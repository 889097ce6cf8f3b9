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

    private static string Page(string text) =>
        "<!DOCTYPE html><html lang=\"zh-CN\"><meta charset=\"utf-8\"><body><p>" + text + "</p></body></html>";

    /// <summary>The form's own bound on a message.</summary>
    private const int FeedbackLength = 2000;

    private const int FeedbackPerWindow = 5;
    private static readonly TimeSpan FeedbackWindow = TimeSpan.FromMinutes(10);

    /// <summary>The form's hidden field, filled in each time the page is served.</summary>
    private const string FormField = "<input type=\"hidden\" name=\"form\" value=\"\">";

    public static void Map(RouteGroupBuilder app, ServerState state)
    {
        var root = state.Tables.WebRoot + Path.DirectorySeparatorChar;
        var forms = new FeedbackForms(state.Options.TimeProvider);
        // Each opening of the form is given a mark of its own, and its messages are counted by that mark: another
        // program on this computer that posts messages spends only its own, never those of the page the user opened.
        app.MapGet("/feedback.html", async (HttpContext h) =>
        {
            var page = await File.ReadAllTextAsync(Path.Combine(root, "feedback.html"), h.RequestAborted).ConfigureAwait(false);
            h.Response.ContentType = Types[".html"];
            h.Response.Headers.CacheControl = "no-store";
            await h.Response.WriteAsync(page.Replace(FormField, FormField.Replace("value=\"\"", $"value=\"{forms.Issue()}\"", StringComparison.Ordinal),
                StringComparison.Ordinal), h.RequestAborted).ConfigureAwait(false);
        });
        // Feedback stays on this computer, one text file per message in the data folder. A person writes a few
        // messages at most: the form's body is small, and a form's messages beyond a few in ten minutes are refused.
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
            IFormCollection form;
            try { form = await h.Request.ReadFormAsync(h.RequestAborted).ConfigureAwait(false); }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                h.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            // The form counts a line break as one character, as the browser does while the message is typed.
            var message = form["message"].ToString().Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
            var answer = message.Length == 0 ? StatusCodes.Status400BadRequest
                : message.Length > FeedbackLength ? StatusCodes.Status413PayloadTooLarge
                : forms.Count(form["form"].ToString(), FeedbackPerWindow, FeedbackWindow);
            if (answer != StatusCodes.Status200OK)
            {
                h.Response.StatusCode = answer;
                h.Response.ContentType = Types[".html"];
                await h.Response.WriteAsync(Page(answer switch
                {
                    StatusCodes.Status400BadRequest => "反馈是空的，写下你的想法再提交吧。",
                    StatusCodes.Status413PayloadTooLarge => $"一条反馈最多 {FeedbackLength} 字，请分成几条再提交。",
                    StatusCodes.Status403Forbidden => "这个反馈页面已经失效，请从托沃的设置里重新打开“意见反馈”。",
                    _ => "你刚才已经写了好几条反馈，请过一会儿再提交。",
                })).ConfigureAwait(false);
                return;
            }
            var now = state.Options.TimeProvider.GetUtcNow();
            var folder = Path.Combine(state.Options.DataDirectory, "feedback");
            Directory.CreateDirectory(folder);
            await File.WriteAllTextAsync(Path.Combine(folder, $"{now:yyyyMMdd-HHmmss-fff}.txt"), message, h.RequestAborted).ConfigureAwait(false);
            h.Response.ContentType = Types[".html"];
            await h.Response.WriteAsync(Page("感谢你的反馈！")).ConfigureAwait(false);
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

/// <summary>
/// The marks of the feedback form's openings and the messages sent under each. A mark is this start's own signature
/// of a random number, so none needs keeping until it is used, and one from another start, or made up, is refused.
/// </summary>
internal sealed class FeedbackForms(TimeProvider clock)
{
    private readonly byte[] secret = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    private readonly Dictionary<string, Queue<DateTimeOffset>> sent = new(StringComparer.Ordinal);

    public string Issue()
    {
        var nonce = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return nonce + "." + Sign(nonce);
    }

    private string Sign(string nonce) =>
        Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(secret, System.Text.Encoding.ASCII.GetBytes(nonce)));

    /// <summary>200 when the form may send one more message now (and counts it), 429 when it has sent its share, 403 for a mark not made here.</summary>
    public int Count(string mark, int perWindow, TimeSpan window)
    {
        var dot = mark.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.ASCII.GetBytes(mark[(dot + 1)..]), System.Text.Encoding.ASCII.GetBytes(Sign(mark[..dot]))))
            return StatusCodes.Status403Forbidden;
        var now = clock.GetUtcNow();
        lock (sent)
        {
            // Forms that have sent nothing within the window are forgotten.
            foreach (var (key, times) in sent.ToList())
            {
                while (times.Count > 0 && now - times.Peek() > window) times.Dequeue();
                if (times.Count == 0) sent.Remove(key);
            }
            if (!sent.TryGetValue(mark, out var own)) sent[mark] = own = new Queue<DateTimeOffset>();
            if (own.Count >= perWindow) return StatusCodes.Status429TooManyRequests;
            own.Enqueue(now);
            return StatusCodes.Status200OK;
        }
    }
}
