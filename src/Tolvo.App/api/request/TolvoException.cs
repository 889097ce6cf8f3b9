using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

/// <summary>A failed backend call, with the server's or the transport's code.</summary>
public class TolvoException : Exception
{
    public readonly TolvoErrorCode errCode;
    public readonly string? errMsg;
    public readonly string? debugInfo;

    public TolvoException(TolvoErrorCode errCode, string? errMsg, string? debugInfo)
        : base(FormatMessage(errCode, errMsg, debugInfo))
    {
        this.errCode = errCode;
        this.errMsg = errMsg;
        this.debugInfo = debugInfo;
    }

    static string FormatMessage(TolvoErrorCode code, string? errMsg, string? debugInfo) =>
        $"[{(int)code} {code}] {errMsg}\n{debugInfo}";

    /// <summary>The exception as one JSON object, for log lines.</summary>
    public override string ToString()
    {
        var o = new JObject
        {
            ["errCode"] = Enum.IsDefined(errCode) ? JToken.FromObject(errCode.ToString()) : (int)errCode,
            ["errMsg"] = errMsg,
            ["debugInfo"] = debugInfo,
            ["Message"] = Message,
            ["StackTrace"] = StackTrace,
        };
        return o.ToString(JsonConvert.DefaultSettings?.Invoke().Formatting ?? Formatting.None);
    }
}

/// <summary>
/// The silent end of a call whose failure an error-code handler took over (expired login, invalid
/// user): the handler has already acted, so wrappers and callers pass it over without a message.
/// </summary>
public sealed class TakenOverException : OperationCanceledException
{
    public readonly TolvoErrorCode errCode;
    public readonly string path;

    public TakenOverException(string path, TolvoErrorCode errCode)
        : base($"The failure {(int)errCode} of '{path}' was taken over by its handler")
    {
        this.path = path;
        this.errCode = errCode;
    }
}

/// <summary>A handler for one error code; true takes the failure over.</summary>
public delegate bool CustomErrorCodeHandler(string path, int errCode, string? errMsg);

/// <summary>No body, or no data.</summary>
public sealed record Empty;
