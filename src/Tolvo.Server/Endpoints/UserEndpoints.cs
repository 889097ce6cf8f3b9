/*
 * Handles the life of an account: signing in, linking and unlinking ways to sign in, SMS codes,
 * and leaving or coming back. A phone sign-in checks the code, then either enters the known
 * account through SignInExisting or creates one; other platforms go through MockPlatform. Codes
 * are sent for a usage and later checked for that same usage. Handlers work on the user row loaded
 * with the request and write changes with SQL, so that row is out of date after an UPDATE.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Tolvo.Server.Http;
using Tolvo.Server.Rules;

namespace Tolvo.Server.Endpoints;

/// <summary>"/user/...": sign-in, bindings, account state and SMS codes.</summary>
internal static class UserEndpoints
{
    private static readonly string[] Platforms = ["qq", "wechat", "mobile", "apple"];

    /// <summary>
    /// Matches the exact lower-case name; null or "QQ" is refused.
    /// </summary>
    private static string Platform(string? text) =>
        Platforms.FirstOrDefault(p => p == text) ?? throw ApiError.Bad("不支持的登录平台");

    /// <summary>
    /// Shared end of the sign-in routes for a known account. The check for a deleted account comes
    /// first, so nothing is written for it. The user is read again for the answer, because the row
    /// passed in is older than the platform change.
    /// </summary>
    private static JsonObject SignInExisting(Ctx c, UserRow user, string platform)
    {
        if (Accounts.IsGone(c, user)) throw new ApiError(Codes.UserDelete, "账号已注销");
        Accounts.SetLoginPlatform(c, user.Id, platform);
        c.SignIn(user);
        Personality.Roll(c);
        return Accounts.LoginAnswer(c, Accounts.Find(c, user.Id)!, created: false);
    }

    /// <summary>
    /// Returns normally only when the code is neither wrong nor expired. The caller picks the error
    /// code for an expired one: BadParam for login, IllegalInput for bind and validate.
    /// </summary>
    private static void CheckCode(Ctx c, string phone, string usage, string? code, int expiredCode)
    {
        switch (Accounts.CheckCode(c, phone, usage, code))
        {
            // Only this error sets KeepChanges, marking that what the call has written so far is
            // to stay although it fails.
            case Accounts.CodeCheck.Wrong: throw new ApiError(Codes.BadParam, "验证码错误") { KeepChanges = true };
            case Accounts.CodeCheck.Expired: throw new ApiError(expiredCode, "验证码已失效，请重新获取");
        }
    }

    /// <summary>A platform account stands in for the phone's native sign-in; only a developer start offers it.</summary>
    private static JsonObject MockPlatform(Ctx c, JsonObject body, string query)
    {
        if (!c.Privileged) throw ApiError.Bad("此平台登录在本机不可用");
        var payload = Wire.Str(body["payload"], "payload");
        if (payload.Length is 0 or > 128) throw ApiError.Bad("payload 无效");
        // In this mode the payload is a phone number, so it is looked up like a mobile sign-in and
        // not as a platform binding.
        if (query == "one-key-mobile")
        {
            var phone = Accounts.CheckPhone(payload);
            return Accounts.FindByMobile(c, phone) is { } known ? SignInExisting(c, known, "mobile")
                : Accounts.LoginAnswer(c, Accounts.Create(c, phone, [], "mobile", isTest: false), created: true);
        }
        var platform = Platform(query);
        // Looked up first, so that signing in again with the same payload enters the same account
        // and does not make a second one.
        if (Accounts.FindByBinding(c, platform, payload) is { } user) return SignInExisting(c, user, platform);
        var bindings = new JsonObject { [platform] = new JsonObject { ["userId"] = payload, ["name"] = null, ["gender"] = null, ["iconUrl"] = null } };
        // The account that a developer start makes by the mock sign-in is a tester, as one made by /user/create is.
        return Accounts.LoginAnswer(c, Accounts.Create(c, "", bindings, platform, isTest: c.State.Options.DeveloperMode), created: true);
    }

    public static void Map(RouteGroupBuilder g, Api api)
    {
        g.Post("/user/login-v2", api, Access.Open, c =>
        {
            var query = c.Query("platform");
            var body = c.BodyObject;
            // Sends on "one-key-mobile" as well as unknown names, which Platform rejects there.
            if (query != "mobile") return MockPlatform(c, body, query);
            var phone = Accounts.CheckPhone(Wire.StrOrNull(body["number"]));
            // Stands before the lookup, so an account is entered or created only for a number
            // whose code has passed.
            CheckCode(c, phone, "login", Wire.StrOrNull(body["code"]), Codes.BadParam);
            if (Accounts.FindByMobile(c, phone) is { } user) return SignInExisting(c, user, "mobile");
            return Accounts.LoginAnswer(c, Accounts.Create(c, phone, [], "mobile", isTest: false), created: true);
        });

        // Enters any account by its id alone: a developer start only, whatever the account is.
        g.Post("/user/login-unsafe", api, Access.Developer, c =>
        {
            var body = c.BodyObject;
            var platform = Platform(Wire.StrOrNull(body["platform"]));
            var user = Accounts.Find(c, Wire.Str(body["uid"], "uid")) ?? throw new ApiError(Codes.UserNotFound, "用户不存在");
            return SignInExisting(c, user, platform);
        });

        g.Post("/user/logout", api, Access.User, c =>
        {
            // The table holds hashes, so the token's text is hashed to find its row. Only the
            // token of this call is removed.
            c.Db.Exec("DELETE FROM tokens WHERE hash=$1", Accounts.Hash(c.TokenText));
            return null;
        });

        g.Post("/user/delete", api, Access.User, c =>
        {
            var user = c.User!;
            // The guard keeps a repeated call from saving 'Delete' as prev_state and restarting
            // deleted_at. SQL reads the old row on the right-hand side, so a 'Normal' account gets
            // prev_state 'Normal' and state 'Delete'.
            if (user.State != "Delete")
                c.Db.Exec("UPDATE users SET prev_state=state, state='Delete', deleted_at=$2 WHERE id=$1", user.Id, c.Now.ToUnixTimeMilliseconds());
            return null;
        });

        g.Post("/user/restore", api, Access.User, c =>
        {
            var user = c.User!;
            // Gives back the state held before deletion, so a 'New' account is 'New' again;
            // 'Normal' is used when none was kept. For an account that is not deleted the call
            // does nothing.
            if (user.State == "Delete")
                c.Db.Exec("UPDATE users SET state=COALESCE(prev_state, 'Normal'), prev_state=NULL, deleted_at=NULL WHERE id=$1", user.Id);
            return null;
        });

        g.Post("/user/create", api, Access.Developer, c =>
        {
            var body = c.BodyObject;
            var platform = Platform(Wire.StrOrNull(body["platform"]));
            var data = Wire.Obj(body["data"], "data");
            var accountId = Wire.Str(data["userId"], "userId");
            // Unlike the mock sign-in, a known binding is an error here and does not lead into the
            // existing account.
            if (Accounts.FindByBinding(c, platform, accountId) is not null) throw new ApiError(Codes.AccountAlreadyBoundByOthers, "该账号已被绑定");
            var bindings = new JsonObject { [platform] = data.DeepClone() };
            var user = Accounts.Create(c, "", bindings, platform, isTest: c.State.Options.DeveloperMode);
            return new JsonObject { ["token"] = Accounts.IssueToken(c, user.Id), ["id"] = user.Id, ["mobile"] = user.Mobile };
        });

        g.Post("/user/bind", api, Access.User, c =>
        {
            var query = c.Query("platform");
            var body = c.BodyObject;
            var user = c.User!;
            if (query == "mobile")
            {
                var phone = Accounts.CheckPhone(Wire.StrOrNull(body["number"]));
                // A number that belongs to the caller passes, so it can be confirmed again without
                // a conflict.
                if (Accounts.FindByMobile(c, phone) is { } other && other.Id != user.Id)
                    throw new ApiError(Codes.AccountAlreadyBoundByOthers, "该手机号已被其他账号绑定");
                // Moving to a new number needs a recent proof of the old one.
                if (user.Mobile.Length > 0 && user.Mobile != phone
                    && (user.MobileValidatedAt is not { } at || (c.Now - at).TotalSeconds > c.A.Sms.ValidationSeconds))
                    throw ApiError.Bad("请先验证原手机号");
                // Reached only once the number is free and any old number is proven. Had
                // ValidationSeconds been 600, a proof 600 seconds old would still do and one of
                // 601 would not; a user without a number needs none.
                CheckCode(c, phone, "bind", Wire.StrOrNull(body["code"]), Codes.IllegalInput);
                // The fresh timestamp counts as a proof of the new number, so it opens the window
                // for another move too.
                c.Db.Exec("UPDATE users SET mobile=$2, mobile_validated_at=$3 WHERE id=$1", user.Id, phone, c.Now.ToUnixTimeMilliseconds());
                return null;
            }
            if (!c.Privileged) throw ApiError.Bad("此平台绑定在本机不可用");
            // Plain "mobile" has returned above, so "mobile" from here on means the one-key form,
            // whose number comes from the payload.
            var platform = Platform(query == "one-key-mobile" ? "mobile" : query);
            var payload = Wire.Str(body["payload"], "payload");
            if (platform == "mobile")
            {
                var phone = Accounts.CheckPhone(payload);
                if (Accounts.FindByMobile(c, phone) is { } other && other.Id != user.Id)
                    throw new ApiError(Codes.AccountAlreadyBoundByOthers, "该手机号已被其他账号绑定");
                c.Db.Exec("UPDATE users SET mobile=$2, mobile_validated_at=$3 WHERE id=$1", user.Id, phone, c.Now.ToUnixTimeMilliseconds());
                return null;
            }
            if (Accounts.FindByBinding(c, platform, payload) is { } owner && owner.Id != user.Id)
                throw new ApiError(Codes.AccountAlreadyBoundByOthers, "该账号已被其他用户绑定");
            // Works on a copy that replaces the binding of this platform and keeps the others,
            // because the UPDATE writes the whole object back.
            var bindings = (JsonObject)user.Bindings.DeepClone();
            bindings[platform] = new JsonObject { ["userId"] = payload, ["name"] = null, ["gender"] = null, ["iconUrl"] = null };
            c.Db.Exec("UPDATE users SET bindings=$2 WHERE id=$1", user.Id, bindings.ToJsonString());
            return null;
        });

        g.Post("/user/validate-mobile", api, Access.User, c =>
        {
            var body = c.BodyObject;
            var user = c.User!;
            var phone = Accounts.CheckPhone(Wire.StrOrNull(body["number"]));
            if (phone != user.Mobile) throw ApiError.Bad("不是当前绑定的手机号");
            CheckCode(c, phone, "validate", Wire.StrOrNull(body["code"]), Codes.IllegalInput);
            // Starts the period in which /user/bind accepts a different number.
            c.Db.Exec("UPDATE users SET mobile_validated_at=$2 WHERE id=$1", user.Id, c.Now.ToUnixTimeMilliseconds());
            return null;
        });

        g.Post("/user/unbind", api, Access.User, c =>
        {
            var platform = Platform(Wire.StrOrNull(c.BodyObject["platform"]));
            var user = c.User!;
            var bindings = (JsonObject)user.Bindings.DeepClone();
            // Counts the phone number as one way beside the bindings. A "qq" binding plus a number
            // makes 2, so either may go; the one left makes 1 and is refused below.
            var ways = bindings.Count + (user.Mobile.Length > 0 ? 1 : 0);
            var has = platform == "mobile" ? user.Mobile.Length > 0 : bindings.ContainsKey(platform);
            // Tested before the count, so removing something that is not linked succeeds without a
            // change, even for a user with a single way.
            if (!has) return null;
            if (ways <= 1) throw ApiError.Bad("至少保留一种登录方式");
            // An empty string, not NULL, means no number, which is what the Length tests rely on.
            // The proof is cleared with the number it belonged to.
            if (platform == "mobile") c.Db.Exec("UPDATE users SET mobile='', mobile_validated_at=NULL WHERE id=$1", user.Id);
            else
            {
                bindings.Remove(platform);
                c.Db.Exec("UPDATE users SET bindings=$2 WHERE id=$1", user.Id, bindings.ToJsonString());
            }
            return null;
        });

        g.Get("/user/current", api, Access.User, c => Accounts.UserJson(c, c.User!));

        g.Post("/user/update-user-state", api, Access.User, c =>
        {
            var state = c.Query("state");
            var user = c.User!;
            if (state == user.State) return null;
            // The only change allowed is from "New" to "Normal". It matters beyond this row, since
            // /customization/set charges an item once the state is "Normal".
            if (!(user.State == "New" && state == "Normal")) throw ApiError.Bad("不能切换到该状态");
            c.Db.Exec("UPDATE users SET state='Normal' WHERE id=$1", user.Id);
            return null;
        });

        g.Post("/user/send-sms", api, Access.Open, c =>
        {
            var body = c.BodyObject;
            var phone = Accounts.CheckPhone(Wire.StrOrNull(body["phoneNumber"]));
            // Limits the usage to the three names that the CheckCode calls use; a missing one
            // falls to the error.
            var usage = Wire.StrOrNull(body["usage"]) switch
            {
                "login" => "login",
                "bind" => "bind",
                "validate" => "validate",
                _ => throw ApiError.Bad("usage 无效"),
            };
            // The route is open because a login has no user yet, so the other two usages must
            // check for one themselves.
            if (usage != "login")
            {
                var user = c.User ?? throw new ApiError(Codes.UserNotLogined, "登录已失效");
                if (usage == "validate" && phone != user.Mobile) throw ApiError.Bad("不是当前绑定的手机号");
                // Refuses a taken number before a message is sent. /user/bind tests it again, as
                // the number may be taken in the meantime.
                if (usage == "bind" && Accounts.FindByMobile(c, phone) is { } other && other.Id != user.Id)
                    throw new ApiError(Codes.AccountAlreadyBoundByOthers, "该手机号已被其他账号绑定");
            }
            Accounts.SendSms(c, phone, usage);
            return null;
        });

        g.Post("/user/set-user-portrait", api, Access.User, c =>
        {
            // A missing QA is stored as an empty text and so clears the portrait saved before.
            var qa = Wire.StrOrNull(c.BodyObject["QA"]) ?? "";
            if (qa.Length > 4000) throw ApiError.Bad("内容过长");
            c.Db.Exec("UPDATE users SET portrait=$2 WHERE id=$1", c.Uid, qa);
            return null;
        });

        g.Post("/debug/clear-user", api, Access.Developer, c =>
        {
            _ = c.Uid;
            NewAccount.Clear(c);
            return null;
        });
    }
}
