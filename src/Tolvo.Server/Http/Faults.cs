using Microsoft.AspNetCore.Http;
using Tolvo.Server.Endpoints;
using Tolvo.Server.Http;

namespace Tolvo.Server;

/// <summary>What happens to one request.</summary>
public enum FaultKind
{
    /// <summary>Handled normally.</summary>
    Pass,
    /// <summary>Refused with HTTP 500 before anything is handled.</summary>
    FailBefore,
    /// <summary>Handled and stored, then the connection is dropped, so the answer is lost.</summary>
    FailAfter,
    /// <summary>Held for <see cref="FaultDecision.Stall"/>, then handled.</summary>
    Stall,
    /// <summary>Answered with the envelope code <see cref="FaultDecision.ErrorCode"/>, not handled.</summary>
    ErrorCode,
}

public readonly record struct FaultDecision(FaultKind Kind, TimeSpan Stall = default, int ErrorCode = 0)
{
    public static FaultDecision Pass => new(FaultKind.Pass);
}

/// <summary>Decides, per request path (without the API prefix and query), how a request should misbehave.</summary>
public interface IRequestFaults
{
    /// <summary>The header in which a client may number its requests, so that their faults can be told apart.</summary>
    const string NumberHeader = "X-Request-Number";

    FaultDecision Decide(string path);

    /// <summary>As <see cref="Decide(string)"/>, for the request the client numbered so; 0 when it gave no number.</summary>
    FaultDecision Decide(string path, long number) => Decide(path);

    /// <summary>
    /// A stall's hold is over, however it ended: run out, or the request aborted, even before the hold began.
    /// Called once for every <see cref="FaultKind.Stall"/> decided.
    /// </summary>
    void StallEnded() { }

    /// <summary>As <see cref="StallEnded()"/>, for the request the client numbered so; 0 when it gave no number.</summary>
    void StallEnded(long number) => StallEnded();
}

internal sealed class FaultMiddleware(RequestDelegate next, ServerState state)
{
    internal const string DropResponseKey = "tolvo.drop-response";

    public async Task InvokeAsync(HttpContext context)
    {
        var faults = state.Options.Faults;
        if (faults is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        var path = context.Request.Path.Value ?? "/";
        if (path.StartsWith(Routes.ApiPrefix, StringComparison.Ordinal)) path = path[Routes.ApiPrefix.Length..];
        var number = long.TryParse(context.Request.Headers[IRequestFaults.NumberHeader], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        var decision = faults.Decide(path, number);
        switch (decision.Kind)
        {
            case FaultKind.FailBefore:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            case FaultKind.ErrorCode:
                await Envelope.Write(context, decision.ErrorCode, "injected fault", null).ConfigureAwait(false);
                return;
            case FaultKind.Stall:
                try { await Task.Delay(decision.Stall, state.Options.TimeProvider, context.RequestAborted).ConfigureAwait(false); }
                finally { faults.StallEnded(number); }
                break;
            case FaultKind.FailAfter:
                context.Items[DropResponseKey] = true;
                break;
        }
        await next(context).ConfigureAwait(false);
        if (decision.Kind == FaultKind.FailAfter && !context.Response.HasStarted) context.Abort();
    }
}
