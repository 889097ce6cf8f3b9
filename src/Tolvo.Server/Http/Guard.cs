using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tolvo.Server.Http;

/// <summary>
/// Lets in only the app. A request must name the service's own loopback address and port as its Host, so that a
/// name rebound to this computer reaches nothing; a browser's Origin other than the service's own pages is refused;
/// and every call carries the key made at this start, which only the host that started the service hands on, unless
/// the route that answers it is marked <see cref="OpenRoute"/> (the web host's pages, files and its feedback form).
/// The route is the one routing chose, so no spelling of a path (another casing, an escape, a doubled slash) that
/// reaches a route escapes its rule, and a path that reaches none needs the key too.
/// A web page open on the same computer therefore can neither call the API nor post to its forms.
/// </summary>
internal sealed class GuardMiddleware(RequestDelegate next, ServerState state)
{
    /// <summary>The header of the start's key.</summary>
    public const string KeyHeader = "Tolvo-Api-Key";

    private readonly byte[] key = Encoding.UTF8.GetBytes(state.ApiKey);

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var own = "127.0.0.1:" + context.Connection.LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var refusal =
            !string.Equals(request.Host.Value, own, StringComparison.Ordinal) ? "host"
            : request.Headers.Origin.Count > 0 && request.Headers.Origin.ToString() != "http://" + own ? "origin"
            : context.GetEndpoint()?.Metadata.GetMetadata<OpenRoute>() is null && !HasKey(request) ? "key"
            : null;
        if (refusal is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status403Forbidden;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("forbidden: " + refusal).ConfigureAwait(false);
    }

    private bool HasKey(HttpRequest request)
    {
        var given = request.Headers[KeyHeader];
        return given.Count == 1 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given.ToString()), key);
    }
}

/// <summary>Marks a route that answers without the key: a page or file of the web host, or its feedback form.</summary>
internal sealed class OpenRoute
{
    public static readonly OpenRoute Instance = new();

    private OpenRoute() { }
}
