/*
 * Carries an API call from request body to JSON envelope. Run reads the body, waits at the shared
 * gate, then opens a connection and a transaction in which the token check and the handler run.
 * Success commits, and a refusal thrown as ApiError rolls back unless it asks to keep its changes.
 * The gate is released before the answer is written, so a slow client doesn't hold up other calls
 * there.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Http;

/// <summary>Who may call a route.</summary>
internal enum Access
{
    /// <summary>Anyone; a stale token is ignored.</summary>
    Open,
    /// <summary>A signed-in account.</summary>
    User,
    /// <summary>Anyone, and only while the service runs in developer mode.</summary>
    Developer,
}

/// <summary>Runs one API call: maintenance, token, one transaction, the envelope.</summary>
internal sealed class Api(ServerState state)
{
    public ServerState State => state;

    public async Task Run(HttpContext http, Access access, Func<Ctx, JsonNode?> handler, bool duringMaintenance = false)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        string bodyText;
        // Read before the gate is taken, so a slow upload doesn't keep other calls waiting.
        using (var reader = new StreamReader(http.Request.Body))
            bodyText = await reader.ReadToEndAsync(http.RequestAborted).ConfigureAwait(false);
        var token = http.Request.Headers["Tolvo-Token"].ToString();

        // Stays outside the try: a wait cancelled by an aborted request has not entered the gate
        // and must not reach the Release in the finally.
        await state.Gate.WaitAsync(http.RequestAborted).ConfigureAwait(false);
        int code;
        string message;
        JsonNode? data = null;
        try
        {
            // Declared inside the try, so transaction and connection are disposed before the
            // finally opens the gate to another call.
            using var connection = state.Database.Open();
            using var tx = connection.BeginTransaction();
            var ctx = new Ctx(state, new Data.Db(connection, tx), bodyText, http.Request.Query, http.Request.RouteValues,
                http.Request.Method + " " + RouteOf(http));
            try
            {
                if (state.InMaintenance && !duringMaintenance) throw new ApiError(Codes.SystemMaintenance, "系统维护中");
                ctx.Authenticate(token, access);
                data = handler(ctx);
                tx.Commit();
                // Only after the commit: the byte totals in the shared state must never count
                // records that were not stored.
                Limits.Publish(ctx);
                code = Codes.Ok;
                message = "";
            }
            catch (ApiError e)
            {
                if (e.KeepChanges)
                {
                    tx.Commit();
                    Limits.Publish(ctx);
                }
                else tx.Rollback();
                code = e.Code;
                message = e.Message;
                data = null;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A fault of the service itself: the transaction is rolled back and the caller gets 2000.
            state.Log(http.Request.Path + ": " + e);
            code = Codes.UnknownSystemError;
            message = "服务器内部错误";
            // Data may already hold the handler's result when it was the commit that failed.
            data = null;
            if (state.Options.DeveloperMode) message += ": " + e.Message;
        }
        finally
        {
            state.Gate.Release();
        }

        if (http.Items.ContainsKey(FaultMiddleware.DropResponseKey))
        {
            // The commit has already happened, so the client loses the answer but the change
            // stands.
            http.Abort();
            return;
        }
        await Envelope.Write(http, code, message, data).ConfigureAwait(false);
        if (state.Options.Served is { } served)
        {
            var path = http.Request.Path.Value ?? "";
            if (path.StartsWith(Endpoints.Routes.ApiPrefix, StringComparison.Ordinal)) path = path[Endpoints.Routes.ApiPrefix.Length..];
            var route = RouteOf(http);
            // Includes the body read, the wait at the gate and the writing of the answer.
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            served(new ServedCall(http.Request.Method, path + http.Request.QueryString, bodyText, elapsed) { Route = route, Code = code });
        }
    }

    /// <summary>The route that answers, as it is mapped ("/activity/add/{type}"), below the API prefix.</summary>
    private static string RouteOf(HttpContext http)
    {
        // Falls back to the request's own path when no route endpoint was matched.
        var route = (http.GetEndpoint() as Microsoft.AspNetCore.Routing.RouteEndpoint)?.RoutePattern.RawText ?? http.Request.Path.Value ?? "";
        return route.StartsWith(Endpoints.Routes.ApiPrefix, StringComparison.Ordinal) ? route[Endpoints.Routes.ApiPrefix.Length..] : route;
    }
}
