using Tolvo.Server.Data;

namespace Tolvo.Server.Rules;

/// <summary>
/// Every change of coins, shards and challenge points, one row each, written in the transaction that changes the
/// balance: what paid or charged it and which request did. A balance is the sum of its rows; points are counted per
/// month, as they start again each month.
/// </summary>
internal static class Ledger
{
    public static void Book(Ctx c, string currency, string period, double amount, string reason)
    {
        if (amount == 0) return;
        c.Db.Exec("""
            INSERT INTO ledger(user_id, at, currency, period, amount, reason, route, request_id)
            VALUES($1,$2,$3,$4,$5,$6,$7,$8)
            """, c.Uid, c.Now.ToUnixTimeMilliseconds(), currency, period, amount, reason, c.RouteText, c.RequestId);
    }

    /// <summary>One balance that is not the sum of its rows.</summary>
    public sealed record Difference(string UserId, string Currency, double Balance, double Sum);

    /// <summary>Every balance that differs from the sum of its ledger rows.</summary>
    public static List<Difference> Check(Db db) => db.Rows("""
        SELECT user_id, currency, balance, total FROM (
            SELECT w.user_id, 'coin' AS currency, w.coin AS balance,
                (SELECT COALESCE(SUM(amount), 0) FROM ledger l WHERE l.user_id=w.user_id AND l.currency='coin') AS total FROM wallets w
            UNION ALL
            SELECT w.user_id, 'shard', w.shard,
                (SELECT COALESCE(SUM(amount), 0) FROM ledger l WHERE l.user_id=w.user_id AND l.currency='shard') FROM wallets w
            UNION ALL
            SELECT w.user_id, 'point', w.cp,
                (SELECT COALESCE(SUM(amount), 0) FROM ledger l WHERE l.user_id=w.user_id AND l.currency='point' AND l.period=w.cp_month) FROM wallets w
        )
        WHERE ABS(balance - total) > 1e-6
        ORDER BY user_id, currency
        """, r => new Difference(r.GetString(0), r.GetString(1), r.GetDouble(2), r.GetDouble(3)));
}
