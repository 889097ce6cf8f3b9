/*
 * Keeps a copy of each mail in the user's own rows, so listing and claiming use the title, text
 * and rewards as they were at delivery. A row starts as NotRead, may become HasRead, then
 * RewardReceived, and can become Deleted from any state. Ids takes the list of mails from the
 * request body, and Read, Claim and Delete match such ids against mail_id, not record_id.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NodaTime;
using Tolvo.Server.Content;
using Tolvo.Server.Http;

namespace Tolvo.Server.Rules;

/// <summary>The user's mailbox: mails are delivered once, read, claimed once and deleted.</summary>
internal static class Mail
{
    /// <summary>
    /// Can be run again at any time: a mail the user already has is ignored. The record id is new
    /// on every try, so the clash that stops a second copy has to come from another unique key of
    /// the table.
    /// </summary>
    public static void DeliverDue(Ctx c)
    {
        foreach (var mail in c.T.Mails)
            c.Db.Exec("""
                INSERT OR IGNORE INTO mails(user_id, mail_id, record_id, state, send_time, title, text, rewards)
                VALUES($1,$2,$3,'NotRead',$4,$5,$6,$7)
                """, c.Uid, mail.Id, c.NewId(), c.Now.ToUnixTimeMilliseconds(), mail.Title, mail.Text, JsonSerializer.Serialize(mail.Rewards));
    }

    public static JsonArray List(Ctx c)
    {
        // The cutoff narrows only this list; an older mail keeps its row and its state.
        var since = (c.Now - Duration.FromDays(c.A.MailListDays)).ToUnixTimeMilliseconds();
        return Wire.ToArray(c.Db.Rows("""
            SELECT record_id, mail_id, state, send_time, title, text, rewards FROM mails
            WHERE user_id=$1 AND state<>'Deleted' AND send_time>=$2 ORDER BY send_time DESC, rowid
            """, r =>
        {
            var sent = Wire.Text(Instant.FromUnixTimeMilliseconds(r.GetInt64(3)));
            return (JsonNode)new JsonObject
            {
                // The outer id names this user's record, while mailId and the inner id name the
                // mail itself.
                ["id"] = r.GetString(0),
                ["userId"] = c.Uid,
                ["mailId"] = r.GetString(1),
                ["state"] = r.GetString(2),
                ["sendTime"] = sent,
                ["mail"] = new JsonObject
                {
                    ["id"] = r.GetString(1),
                    ["title"] = r.GetString(4),
                    ["text"] = r.GetString(5),
                    ["sendTime"] = sent,
                    ["rewards"] = JsonNode.Parse(r.GetString(6)),
                    ["userTagWhiteList"] = new JsonArray(),
                    ["userIdWhiteList"] = new JsonArray(),
                },
            };
        }, c.Uid, since));
    }

    public static List<string> Ids(Ctx c)
    {
        var ids = Wire.Arr(c.BodyObject["ids"], "ids").Select(x => Wire.Str(x, "id")).Distinct().ToList();
        // The limit is checked after duplicates are dropped, so 600 ids with 200 distinct ones
        // pass.
        return ids.Count <= 500 ? ids : throw ApiError.Bad("一次处理的邮件过多");
    }

    /// <summary>Marks mails read; a claimed mail stays claimed.</summary>
    public static void Read(Ctx c, List<string> ids)
    {
        // The condition on NotRead also keeps a deleted mail from coming back as read.
        foreach (var id in ids)
            c.Db.Exec("UPDATE mails SET state='HasRead' WHERE user_id=$1 AND mail_id=$2 AND state='NotRead'", c.Uid, id);
    }

    public static void Claim(Ctx c, List<string> ids)
    {
        foreach (var id in ids)
        {
            var rewards = c.Db.Scalar<string?>("SELECT rewards FROM mails WHERE user_id=$1 AND mail_id=$2 AND state IN ('NotRead','HasRead')", c.Uid, id);
            // Null means the mail is unknown, deleted or already claimed. It is skipped without an
            // error, so a repeated claim pays nothing and the other ids still go through.
            if (rewards is null) continue;
            c.Db.Exec("UPDATE mails SET state='RewardReceived' WHERE user_id=$1 AND mail_id=$2", c.Uid, id);
            foreach (var reward in JsonSerializer.Deserialize<List<string>>(rewards)!) Wallet.Apply(c, Effect.Parse(reward), "mail " + id);
        }
    }

    public static void Delete(Ctx c, List<string> ids)
    {
        // The row stays as a mark: if it were removed, the next DeliverDue would deliver the mail
        // again as unread.
        foreach (var id in ids) c.Db.Exec("UPDATE mails SET state='Deleted' WHERE user_id=$1 AND mail_id=$2", c.Uid, id);
    }
}
