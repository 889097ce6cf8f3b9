using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Data;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

internal sealed record UserRow(string Id, string Mobile, JsonObject Bindings, string State, string? PrevState, bool IsTest,
    string LoginPlatform, Instant? MobileValidatedAt, Instant CreatedAt, Instant? DeletedAt, string? Portrait);

/// <summary>What the rules see of one call: its transaction, its "now", its caller and its input.</summary>
internal sealed class Ctx
{
    private readonly string bodyText;
    private readonly IQueryCollection query;
    private JsonNode? body;
    private bool bodyRead;

    private readonly RouteValueDictionary route;

    public Ctx(ServerState state, Db db, string bodyText, IQueryCollection query, RouteValueDictionary route, string routeText = "")
    {
        this.route = route;
        RouteText = routeText;
        State = state;
        Db = db;
        this.bodyText = bodyText;
        this.query = query;
        Now = Instant.FromDateTimeOffset(state.Options.TimeProvider.GetUtcNow());
    }

    public ServerState State { get; }

    /// <summary>The call as the ledger names it: its method and route ("POST /mail/received-reward").</summary>
    public string RouteText { get; }

    /// <summary>This call's own id, shared by every ledger row it writes.</summary>
    public string RequestId { get; } = Guid.NewGuid().ToString("N");
    public ContentTables T => State.Tables;
    public Amounts A => State.Tables.Amounts;
    public Db Db { get; }
    public Instant Now { get; }
    public Random Random => State.Random;
    public UserRow? User { get; private set; }

    /// <summary>The signed-in account's id; refused with 1004 when there is none.</summary>
    public string Uid => User?.Id ?? throw new ApiError(Codes.UserNotLogined, "未登录");

    /// <summary>The user's calendar date, turning at local midnight (challenges, streaks, habits).</summary>
    public LocalDate Today => Now.InZone(State.Zone).Date;

    /// <summary>The app day, turning at 04:00 China time (caps, check-ins, personality).</summary>
    public LocalDate AppDay => Wire.AppDay(Now);

    public LocalDateTime Local(Instant instant) => instant.InZone(State.Zone).LocalDateTime;

    public static string MonthKey(LocalDate date) => $"{date.Year:D4}-{date.Month:D2}";

    /// <summary>The request body as JSON; a malformed body is refused with 2001.</summary>
    public JsonNode? Body
    {
        get
        {
            if (!bodyRead)
            {
                bodyRead = true;
                if (!string.IsNullOrWhiteSpace(bodyText)) body = ParseBody(bodyText);
            }
            return body;
        }
    }

    public JsonObject BodyObject => Body as JsonObject ?? throw ApiError.Bad("请求格式错误");

    /// <summary>No body the app writes nests deeper than this.</summary>
    private const int MaxDepth = 24;

    private static readonly JsonDocumentOptions BodyOptions = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    /// <summary>
    /// Reads a body whole, before any rule sees it: a key given twice, nesting past <see cref="MaxDepth"/> or text that
    /// is not whole UTF-16 (a lone surrogate escape) is refused here with 2001, so that no rule meets it later.
    /// </summary>
    private static JsonNode? ParseBody(string text)
    {
        try
        {
            var node = JsonNode.Parse(text, null, BodyOptions);
            CheckText(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw ApiError.Bad("请求格式错误");
        }
    }

    private static void CheckText(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    WholeText(key);
                    CheckText(value);
                }
                break;
            case JsonArray a:
                foreach (var item in a) CheckText(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                WholeText(v.GetValue<string>());
                break;
        }
    }

    private static void WholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else throw ApiError.Bad("请求含有无效字符");
        }
    }

    public string Query(string name)
    {
        var value = query[name].ToString();
        return value.Length > 0 ? value : throw ApiError.Bad($"缺少参数 {name}");
    }

    public string Route(string name) => route.TryGetValue(name, out var v) && v is string s ? s : throw ApiError.Bad($"缺少路径参数 {name}");

    public string? QueryOrNull(string name)
    {
        var value = query[name].ToString();
        return value.Length > 0 ? value : null;
    }

    public int QueryInt(string name, int fallback)
    {
        var text = QueryOrNull(name);
        if (text is null) return fallback;
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw ApiError.Bad($"参数 {name} 不是整数");
    }

    /// <summary>The sign-in token the call carried, or "".</summary>
    public string TokenText { get; private set; } = "";

    public void Authenticate(string token, Access access)
    {
        TokenText = token;
        User = token.Length > 0 ? Accounts.FindByToken(this, token) : null;
        switch (access)
        {
            case Access.Open:
                if (User is not null && Accounts.IsGone(this, User)) User = null;
                return;
            case Access.User:
                if (User is null) throw new ApiError(Codes.UserNotLogined, "登录已失效");
                if (Accounts.IsGone(this, User)) throw new ApiError(Codes.UserDelete, "账号已注销");
                return;
            case Access.Developer:
                // A tester made in a developer start is an ordinary account in any other start.
                if (!State.Options.DeveloperMode) throw new ApiError(Codes.UserNotLogined, "仅限开发者");
                if (User is not null && Accounts.IsGone(this, User)) throw new ApiError(Codes.UserDelete, "账号已注销");
                return;
        }
    }

    /// <summary>Makes the rules act for this account from now on (after a sign-in or sign-up).</summary>
    public void SignIn(UserRow user) => User = user;

    /// <summary>The developer's shortcuts (mock platform sign-in, unowned items): a developer start only.</summary>
    public bool Privileged => State.Options.DeveloperMode;

    // Small per-user document store for records the service keeps whole.
    public JsonNode? Doc(string kind, string key) =>
        Db.One("SELECT json FROM docs WHERE user_id=$1 AND kind=$2 AND key=$3", r => r.GetString(0), Uid, kind, key) is { } json
            ? JsonNode.Parse(json) : null;

    public List<(string Key, JsonNode Json)> Docs(string kind) =>
        Db.Rows("SELECT key, json FROM docs WHERE user_id=$1 AND kind=$2 ORDER BY key", r => (r.GetString(0), JsonNode.Parse(r.GetString(1))!), Uid, kind);

    /// <summary>Stores a record whole; refused, with nothing stored, when the account would hold more than it may.</summary>
    public void PutDoc(string kind, string key, JsonNode json)
    {
        var text = json.ToJsonString();
        var before = DocBytes(kind, key);
        Db.Exec("INSERT INTO docs(user_id, kind, key, json) VALUES($1,$2,$3,$4) ON CONFLICT(user_id, kind, key) DO UPDATE SET json=excluded.json",
            Uid, kind, key, text);
        Limits.Stored(this, Limits.Bytes(text) - before);
    }

    public void DeleteDoc(string kind, string key)
    {
        var before = DocBytes(kind, key);
        if (Db.Exec("DELETE FROM docs WHERE user_id=$1 AND kind=$2 AND key=$3", Uid, kind, key) > 0) Limits.Stored(this, -before);
    }

    private long DocBytes(string kind, string key) =>
        Db.Scalar<long>("SELECT COALESCE((SELECT octet_length(json) FROM docs WHERE user_id=$1 AND kind=$2 AND key=$3), 0)", Uid, kind, key);

    /// <summary>The stored bytes of the accounts this call wrote to, as it leaves them; kept once it is stored.</summary>
    internal Dictionary<string, long> Held { get; } = [];

    /// <summary>Accounts whose records this call removed wholesale.</summary>
    internal HashSet<string> Recount { get; } = [];

    public string NewId() => Guid.NewGuid().ToString("D");
}
