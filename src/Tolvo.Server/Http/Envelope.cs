using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Tolvo.Server.Http;

/// <summary>The error codes the service answers with.</summary>
internal static class Codes
{
    public const int Ok = 0;
    public const int UserNotFound = 1001;
    public const int AccountAlreadyBoundByOthers = 1003;
    public const int UserNotLogined = 1004;
    public const int UserDelete = 1005;
    public const int UserInvalid = 1006;
    public const int ResourceNotFound = 1404;
    public const int IllegalInput = 1501;
    public const int UnknownSystemError = 2000;
    public const int BadParam = 2001;
    public const int FrequencyLimit = 2011;
    public const int SystemMaintenance = 2100;
    public const int NotImplemented = 2999;
}

/// <summary>A refusal: answered with HTTP 200 and the code in the envelope; nothing of the request is kept.</summary>
internal sealed class ApiError(int code, string message) : Exception(message)
{
    public int Code { get; } = code;

    /// <summary>Keep what the call stored before refusing, such as a counted wrong SMS try.</summary>
    public bool KeepChanges { get; init; }

    public static ApiError Bad(string message) => new(Codes.BadParam, message);
}

internal static class Envelope
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>
    /// Writes the envelope as UTF-8 straight into the response: a long answer (years of history) is never held
    /// whole as a string, which would be twice its size and land among the large objects at every call.
    /// </summary>
    public static async Task Write(HttpContext context, int code, string message, JsonNode? data, string debugInfo = "")
    {
        var body = new JsonObject
        {
            ["errCode"] = code,
            ["errMsg"] = message,
            ["data"] = data,
            ["debugInfo"] = debugInfo,
        };
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        var output = context.Response.BodyWriter;
        await using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = Json.WriteIndented, Encoder = Json.Encoder }))
            body.WriteTo(writer, Json);
        await output.FlushAsync().ConfigureAwait(false);
    }
}
