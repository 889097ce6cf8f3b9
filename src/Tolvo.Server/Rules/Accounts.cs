using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using NodaTime;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>Accounts, sign-in tokens and SMS codes.</summary>
internal static partial class Accounts
{
    // Whole text only: "$" would let a final line break through, and "\d" takes every script's digits.
    [GeneratedRegex(@"\A1[0-9]{10}\z")]
    private static partial Regex PhonePattern();

    private const string UserColumns =
        "u.id, u.mobile, u.bindings, u.state, u.prev_state, u.is_test, u.login_platform, u.mobile_validated_at, u.created_at, u.deleted_at, u.portrait";

    private static UserRow Read(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), (JsonNode.Parse(r.GetString(2)) as JsonObject) ?? [], r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5) != 0, r.GetString(6),
        r.IsDBNull(7) ? null : Instant.FromUnixTimeMilliseconds(r.GetInt64(7)), Instant.FromUnixTimeMilliseconds(r.GetInt64(8)),
        r.IsDBNull(9) ? null : Instant.FromUnixTimeMilliseconds(r.GetInt64(9)), r.IsDBNull(10) ? null : r.GetString(10));

    public static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>A token lapses when it goes unused this long; signing out ends it at once.</summary>
    public static readonly Duration TokenLifetime = Duration.FromDays(90);

    /// <summary>How stale a token's last use may grow before a call writes it again: most calls then write nothing.</summary>
    private static readonly Duration UseResolution = Duration.FromHours(1);

    public static UserRow? FindByToken(Ctx c, string token)
    {
        var hash = Hash(token);
        var usedAt = c.Db.Scalar<long?>("SELECT used_at FROM tokens WHERE hash=$1", hash);
        if (usedAt is not { } used) return null;
        var idle = c.Now - Instant.FromUnixTimeMilliseconds(used);
        if (idle >= TokenLifetime)
        {
            c.Db.Exec("DELETE FROM tokens WHERE hash=$1", hash);
            return null;
        }
        if (idle >= UseResolution) c.Db.Exec("UPDATE tokens SET used_at=$2 WHERE hash=$1", hash, c.Now.ToUnixTimeMilliseconds());
        return c.Db.One($"SELECT {UserColumns} FROM tokens t JOIN users u ON u.id=t.user_id WHERE t.hash=$1", Read, hash);
    }

    public static UserRow? Find(Ctx c, string id) => c.Db.One($"SELECT {UserColumns} FROM users u WHERE u.id=$1", Read, id);

    public static UserRow? FindByMobile(Ctx c, string mobile) =>
        mobile.Length == 0 ? null : c.Db.One($"SELECT {UserColumns} FROM users u WHERE u.mobile=$1", Read, mobile);

    public static UserRow? FindByBinding(Ctx c, string platform, string accountId) =>
        c.Db.One($"SELECT {UserColumns} FROM users u WHERE json_extract(u.bindings, '$.' || $1 || '.userId')=$2", Read, platform, accountId);

    /// <summary>An account whose deletion was requested longer ago than the grace period.</summary>
    public static bool IsGone(Ctx c, UserRow user) =>
        user.State == "Delete" && user.DeletedAt is { } at && c.Now - at >= Duration.FromDays(c.A.DeletionDays);

    public static string IssueToken(Ctx c, string userId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        c.Db.Exec("INSERT INTO tokens(hash, user_id, created_at, used_at) VALUES($1,$2,$3,$3)", Hash(token), userId, c.Now.ToUnixTimeMilliseconds());
        return token;
    }

    /// <summary>The account as the app reads it; a tester is one only in a developer start, so no other start offers its tools.</summary>
    public static JsonObject UserJson(Ctx c, UserRow u) => new()
    {
        ["id"] = u.Id,
        ["mobile"] = u.Mobile,
        ["bindings"] = u.Bindings.DeepClone(),
        ["userType"] = u.State,
        ["isTestUser"] = u.IsTest && c.State.Options.DeveloperMode,
        ["loginPlatform"] = u.LoginPlatform,
        ["mobileValidatedAt"] = u.MobileValidatedAt is { } at ? Wire.Text(at) : null,
    };

    public static JsonObject LoginAnswer(Ctx c, UserRow user, bool created) => new()
    {
        ["token"] = IssueToken(c, user.Id),
        ["user"] = UserJson(c, user),
        ["newCreated"] = created,
    };

    public static UserRow Create(Ctx c, string mobile, JsonObject bindings, string platform, bool isTest)
    {
        var next = c.Db.Scalar<long>("SELECT COALESCE(MAX(CAST(id AS INTEGER)), 100000000) + 1 FROM users");
        var id = next.ToString(System.Globalization.CultureInfo.InvariantCulture);
        c.Db.Exec("""
            INSERT INTO users(id, mobile, bindings, state, is_test, login_platform, mobile_validated_at, created_at)
            VALUES($1,$2,$3,'New',$4,$5,$6,$7)
            """, id, mobile, bindings.ToJsonString(), isTest ? 1 : 0, platform,
            mobile.Length > 0 ? c.Now.ToUnixTimeMilliseconds() : null, c.Now.ToUnixTimeMilliseconds());
        var user = Find(c, id)!;
        c.SignIn(user);
        NewAccount.Setup(c);
        return user;
    }

    public static void SetLoginPlatform(Ctx c, string userId, string platform) =>
        c.Db.Exec("UPDATE users SET login_platform=$2 WHERE id=$1", userId, platform);

    public static string CheckPhone(string? phone) =>
        phone is not null && PhonePattern().IsMatch(phone) ? phone : throw ApiError.Bad("手机号格式错误");

    /// <summary>Makes a six-digit code good for one use, a few minutes and a few tries, and hands it to the host.</summary>
    public static void SendSms(Ctx c, string phone, string usage)
    {
        var last = c.Db.Scalar<long?>("SELECT sent_at FROM sms WHERE phone=$1 AND usage=$2", phone, usage);
        if (last is { } sent && c.Now.ToUnixTimeMilliseconds() - sent < c.A.Sms.ResendSeconds * 1000L)
            throw new ApiError(Codes.FrequencyLimit, "发送过于频繁，请稍后再试");
        // Never from the service's seeded random numbers, which a start's time or a script can tell.
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        c.Db.Exec("""
            INSERT INTO sms(phone, usage, code_hash, expires_at, sent_at, tries) VALUES($1,$2,$3,$4,$5,0)
            ON CONFLICT(phone, usage) DO UPDATE SET code_hash=excluded.code_hash, expires_at=excluded.expires_at,
                sent_at=excluded.sent_at, tries=0
            """, phone, usage, Hash(phone + ":" + code), (c.Now + Duration.FromSeconds(c.A.Sms.TtlSeconds)).ToUnixTimeMilliseconds(),
            c.Now.ToUnixTimeMilliseconds());
        c.State.Sms.Deliver(new SmsMessage(phone, code, usage, c.Now.ToDateTimeOffset()));
    }

    public enum CodeCheck { Ok, Wrong, Expired }

    /// <summary>Checks a code; a good one is used up. Wrong tries are counted outside the caller's transaction.</summary>
    public static CodeCheck CheckCode(Ctx c, string phone, string usage, string? code)
    {
        var row = c.Db.One("SELECT code_hash, expires_at, tries FROM sms WHERE phone=$1 AND usage=$2",
            r => new { Hash = r.GetString(0), Expires = r.GetInt64(1), Tries = r.GetInt64(2) }, phone, usage);
        if (row is null || row.Expires <= c.Now.ToUnixTimeMilliseconds() || row.Tries >= c.A.Sms.Tries) return CodeCheck.Expired;
        if (code is null || row.Hash != Hash(phone + ":" + code))
        {
            c.Db.Exec("UPDATE sms SET tries=tries+1 WHERE phone=$1 AND usage=$2", phone, usage);
            return CodeCheck.Wrong;
        }
        c.Db.Exec("DELETE FROM sms WHERE phone=$1 AND usage=$2", phone, usage);
        return CodeCheck.Ok;
    }
}
