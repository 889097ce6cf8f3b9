/*
 * Looks after the service's SQLite file from start to stop and gives the rest of the service a
 * thin way to run SQL on it. At start, CheckAndKeep comes before Migrate, so that the kept copy
 * shows the file as it was before any schema change. After that, Open hands out pooled
 * connections, and Close empties the pool when the service stops. Db wraps one connection and,
 * where given, its transaction, and numbers the parameters; Migrate uses it too.
 */
using Microsoft.Data.Sqlite;

namespace Tolvo.Server.Data;

/// <summary>The service's SQLite file: schema versions and connections.</summary>
internal sealed class Database(string path)
{
    /// <summary>The copy of the file that the last clean start took before it wrote anything.</summary>
    public string LastGoodPath { get; } = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
        Path.GetFileNameWithoutExtension(path) + ".last-good" + Path.GetExtension(path));

    /// <summary>
    /// Open and Close share this exact string because SQLite's provider keeps one pool per
    /// connection string; a different string in Close would clear another pool.
    /// </summary>
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
    }.ToString();

    /// <summary>Each entry upgrades the schema by one version; never edit a shipped entry, append a new one.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE users(id TEXT PRIMARY KEY, mobile TEXT NOT NULL, bindings TEXT NOT NULL, state TEXT NOT NULL,
            prev_state TEXT, is_test INTEGER NOT NULL, login_platform TEXT NOT NULL, mobile_validated_at INTEGER,
            created_at INTEGER NOT NULL, deleted_at INTEGER, portrait TEXT);
        CREATE INDEX users_mobile ON users(mobile);
        CREATE TABLE tokens(hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE INDEX tokens_user ON tokens(user_id);
        CREATE TABLE sms(phone TEXT NOT NULL, usage TEXT NOT NULL, code_hash TEXT NOT NULL, expires_at INTEGER NOT NULL,
            sent_at INTEGER NOT NULL, tries INTEGER NOT NULL, PRIMARY KEY(phone, usage));
        CREATE TABLE wallets(user_id TEXT PRIMARY KEY, coin REAL NOT NULL, shard REAL NOT NULL, cp REAL NOT NULL,
            cp_month TEXT NOT NULL, cabin_load REAL NOT NULL, maintain_day TEXT, profile TEXT NOT NULL, cabin_name TEXT NOT NULL);
        CREATE TABLE inventory(user_id TEXT NOT NULL, item_id TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY(user_id, item_id));
        CREATE TABLE unlocks(user_id TEXT NOT NULL, type TEXT NOT NULL, id TEXT NOT NULL, at INTEGER NOT NULL,
            PRIMARY KEY(user_id, type, id));
        CREATE TABLE docs(user_id TEXT NOT NULL, kind TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL,
            PRIMARY KEY(user_id, kind, key));
        CREATE TABLE purchases(id TEXT PRIMARY KEY, user_id TEXT NOT NULL, time INTEGER NOT NULL, item_id TEXT NOT NULL,
            num INTEGER NOT NULL, reason TEXT);
        CREATE INDEX purchases_user ON purchases(user_id, time);
        CREATE TABLE activities(user_id TEXT NOT NULL, type TEXT NOT NULL, start_ms INTEGER NOT NULL, id TEXT NOT NULL,
            end_ms INTEGER NOT NULL, total_ms INTEGER NOT NULL, goal INTEGER NOT NULL, upload_day TEXT NOT NULL,
            reward TEXT, unlocked TEXT NOT NULL, json TEXT NOT NULL, PRIMARY KEY(user_id, type, start_ms));
        CREATE TABLE daily(user_id TEXT NOT NULL, day TEXT NOT NULL, type TEXT NOT NULL, count INTEGER NOT NULL,
            coins INTEGER NOT NULL, PRIMARY KEY(user_id, day, type));
        CREATE TABLE todo_index(user_id TEXT NOT NULL, todo_id TEXT NOT NULL, date TEXT NOT NULL, open INTEGER NOT NULL,
            PRIMARY KEY(user_id, todo_id));
        CREATE INDEX todo_index_open ON todo_index(user_id, open, date);
        CREATE TABLE todo_counted(user_id TEXT NOT NULL, todo_id TEXT NOT NULL, PRIMARY KEY(user_id, todo_id));
        CREATE TABLE checkins(user_id TEXT NOT NULL, date TEXT NOT NULL, reward TEXT, made_up INTEGER NOT NULL,
            run INTEGER NOT NULL DEFAULT 1, PRIMARY KEY(user_id, date));
        CREATE TABLE mails(user_id TEXT NOT NULL, mail_id TEXT NOT NULL, record_id TEXT NOT NULL, state TEXT NOT NULL,
            send_time INTEGER NOT NULL, title TEXT NOT NULL, text TEXT NOT NULL, rewards TEXT NOT NULL,
            PRIMARY KEY(user_id, mail_id));
        CREATE TABLE counters(user_id TEXT NOT NULL, key TEXT NOT NULL, state TEXT NOT NULL, PRIMARY KEY(user_id, key));
        CREATE TABLE achievements(user_id TEXT NOT NULL, id TEXT NOT NULL, at INTEGER NOT NULL, confirmed INTEGER NOT NULL,
            PRIMARY KEY(user_id, id));
        CREATE TABLE challenges(user_id TEXT NOT NULL, period_key TEXT NOT NULL, challenge_id TEXT NOT NULL,
            period TEXT NOT NULL, selected INTEGER NOT NULL, completed INTEGER NOT NULL, confirmed INTEGER NOT NULL,
            complete_at INTEGER, PRIMARY KEY(user_id, period_key, challenge_id));
        CREATE TABLE challenge_config(user_id TEXT PRIMARY KEY, day TEXT NOT NULL, daily_refresh INTEGER NOT NULL,
            month TEXT NOT NULL, monthly_refresh INTEGER NOT NULL, suite TEXT NOT NULL);
        CREATE TABLE tiers(user_id TEXT NOT NULL, month TEXT NOT NULL, point INTEGER NOT NULL, PRIMARY KEY(user_id, month, point));
        CREATE TABLE personality(user_id TEXT PRIMARY KEY, day TEXT NOT NULL, start TEXT NOT NULL, cur TEXT NOT NULL, prev TEXT);
        CREATE TABLE draws(id TEXT PRIMARY KEY, user_id TEXT NOT NULL, time INTEGER NOT NULL, rarity TEXT NOT NULL,
            entity_type TEXT, entity_id TEXT, shards INTEGER NOT NULL, pool TEXT NOT NULL);
        CREATE INDEX draws_user ON draws(user_id, time);
        """,
        // What a period summary reads of an activity, in columns and in an index that holds them, so that the
        // statistics of a long history never open the stored records.
        """
        ALTER TABLE activities ADD COLUMN tag TEXT;
        ALTER TABLE activities ADD COLUMN steps REAL NOT NULL DEFAULT 0;
        ALTER TABLE activities ADD COLUMN distance REAL NOT NULL DEFAULT 0;
        ALTER TABLE activities ADD COLUMN energy REAL NOT NULL DEFAULT 0;
        UPDATE activities SET
            tag = CASE json_type(json, '$.tag') WHEN 'text' THEN json_extract(json, '$.tag') END,
            steps = CASE WHEN json_type(json, '$.totalSteps') IN ('integer', 'real') THEN json_extract(json, '$.totalSteps') ELSE 0 END,
            distance = CASE WHEN json_type(json, '$.totalDistance') IN ('integer', 'real') THEN json_extract(json, '$.totalDistance') ELSE 0 END,
            energy = CASE WHEN json_type(json, '$.totalEnergy') IN ('integer', 'real') THEN json_extract(json, '$.totalEnergy') ELSE 0 END;
        CREATE INDEX activities_summary ON activities(user_id, type, start_ms, total_ms, goal, tag, steps, distance, energy);
        """,
        // The ledger of balances, with one opening row for each balance that was there before it; tokens that
        // lapse when unused; activities that were stored without being paid or counted.
        """
        CREATE TABLE ledger(seq INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, at INTEGER NOT NULL,
            currency TEXT NOT NULL, period TEXT NOT NULL, amount REAL NOT NULL, reason TEXT NOT NULL, route TEXT NOT NULL,
            request_id TEXT NOT NULL);
        CREATE INDEX ledger_user ON ledger(user_id, currency, period);
        INSERT INTO ledger(user_id, at, currency, period, amount, reason, route, request_id)
            SELECT user_id, CAST(strftime('%s', 'now') AS INTEGER) * 1000, 'coin', '', coin, 'opening', '', '' FROM wallets WHERE coin<>0;
        INSERT INTO ledger(user_id, at, currency, period, amount, reason, route, request_id)
            SELECT user_id, CAST(strftime('%s', 'now') AS INTEGER) * 1000, 'shard', '', shard, 'opening', '', '' FROM wallets WHERE shard<>0;
        INSERT INTO ledger(user_id, at, currency, period, amount, reason, route, request_id)
            SELECT user_id, CAST(strftime('%s', 'now') AS INTEGER) * 1000, 'point', cp_month, cp, 'opening', '', '' FROM wallets WHERE cp<>0;
        ALTER TABLE tokens ADD COLUMN used_at INTEGER NOT NULL DEFAULT 0;
        UPDATE tokens SET used_at=created_at;
        ALTER TABLE activities ADD COLUMN counted INTEGER NOT NULL DEFAULT 1;
        CREATE INDEX activities_span ON activities(user_id, start_ms, end_ms);
        """,
    ];

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL; PRAGMA busy_timeout=5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Closes the pooled connections of this file, so that it is complete on disk when the service stops.</summary>
    public void Close()
    {
        // This connection is never opened; it only tells ClearPool which pool is meant.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// Reads the whole file, opened read-only, and throws <see cref="DamagedDatabaseException"/> unless it is a
    /// sound database; a file that is not there yet is sound. Then, while nothing has been written, it is copied
    /// by SQLite's own backup to <see cref="LastGoodPath"/>, replacing the copy of the start before.
    /// </summary>
    public void CheckAndKeep()
    {
        // SQLite treats an empty file as an empty database, so a file of zero length counts as
        // new. Returning here also leaves an earlier last-good copy untouched.
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return;
        // Read-only mode keeps the check from creating or changing the file, and without pooling
        // its handle is released as soon as the block ends.
        var readOnly = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var connection = new SqliteConnection(readOnly);
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                // Reads through the file's pages but, unlike integrity_check, does not compare
                // indexes with their tables, which makes it quicker. The 1 stops it at the first
                // problem; a sound file answers with the single row "ok".
                check.CommandText = "PRAGMA quick_check(1)";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") throw Damaged(answer ?? "no answer to a check");
            }
            // The backup is built under a side name, so a failure halfway leaves the previous good
            // copy in place. For data.db the copy is data.last-good.db and the side file is
            // data.last-good.db.partial.
            var partial = LastGoodPath + ".partial";
            // Clears what an interrupted start may have left behind; it does nothing when there is
            // no such file.
            File.Delete(partial);
            // Pooling is off so that disposing really closes the file; a pooled handle could still
            // hold it when it is moved below.
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                copy.Open();
                connection.BackupDatabase(copy);
            }
            // Runs only after the backup has finished and its connection is closed. Both names lie
            // in the same folder, so the move is a rename that puts the whole copy in place at
            // once.
            File.Move(partial, LastGoodPath, overwrite: true);
        }
        // Not a database, or a malformed one; any other failure (a locked or unreadable file) is not damage.
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            // Cuts the provider's wrapping off the message: "SQLite Error 26: 'file is not a
            // database'." becomes "file is not a database".
            throw Damaged(e.Message.Replace("SQLite Error " + e.SqliteErrorCode + ": ", "", StringComparison.Ordinal).Trim('\'', '.'));
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. The flag records whether a
    /// last-good copy exists at this moment, so that whoever reports the damage knows if there is
    /// one to go back to.
    /// </summary>
    DamagedDatabaseException Damaged(string reason) =>
        new(Path.GetFullPath(path), LastGoodPath, File.Exists(LastGoodPath), reason);

    /// <summary>
    /// Brings the schema up to date. The file's user_version holds how many entries of Migrations
    /// have been applied, so a new file starts at 0 and runs them all, while a file at 1 runs the
    /// second and third and ends at 3. On a current file the loop does nothing.
    /// </summary>
    public void Migrate()
    {
        using var connection = Open();
        using (var wal = connection.CreateCommand())
        {
            // SQLite cannot switch to WAL inside a transaction, so this comes before the steps.
            // The mode is stored in the file and holds for later connections.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        var db = new Db(connection, null);
        var version = (int)db.Scalar<long>("PRAGMA user_version");
        // A higher number means the schema has steps this program does not know, so it stops
        // before working on tables it might misread.
        if (version > Migrations.Length)
            throw new InvalidOperationException($"The database was written by a newer version (schema {version}).");
        for (var v = version; v < Migrations.Length; v++)
        {
            // One transaction for each step, covering both the schema change and the new version
            // number. If a step fails, both roll back, and the next start tries that same step
            // again with the earlier ones kept.
            using var tx = connection.BeginTransaction();
            var step = new Db(connection, tx);
            step.Exec(Migrations[v]);
            step.Exec($"PRAGMA user_version={v + 1}");
            tx.Commit();
        }
    }
}

/// <summary>A connection inside one transaction, with small helpers for parameterised SQL.</summary>
internal sealed class Db(SqliteConnection connection, SqliteTransaction? transaction)
{
    /// <summary>
    /// Prepares a command for the helpers below, each of which disposes it. The first argument
    /// becomes $1, the second $2, so the order of the arguments must match the numbers in the SQL.
    /// </summary>
    private SqliteCommand Command(string sql, object?[] args)
    {
        var cmd = connection.CreateCommand();
        // While a transaction is open on the connection, the provider refuses commands that do not
        // carry it, so a Db made with null is only for use outside one.
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        for (var i = 0; i < args.Length; i++)
            cmd.Parameters.AddWithValue("$" + (i + 1), args[i] ?? DBNull.Value);
        return cmd;
    }

    /// <summary>Runs a statement; parameters are named $1, $2 ... in order.</summary>
    public int Exec(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        // For inserts, updates and deletes this is the number of rows changed, which lets a caller
        // see whether a conditional update took effect.
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row. No row and a NULL value both give the default of
    /// T: 0 for long, null for string or long?. Ask for a nullable type where 0 and nothing must be
    /// told apart.
    /// </summary>
    public T Scalar<T>(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        var value = cmd.ExecuteScalar();
        if (value is null || value is DBNull) return default!;
        // Convert.ChangeType cannot convert to a nullable type, so the type inside is used: for
        // long? it converts to long, and the cast wraps the result. SQLite integers arrive as
        // long, so Scalar<int> narrows them here and throws if the value does not fit.
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Calls map once for each row, in the order the query gives. The reader moves on and is closed
    /// before the list is returned, so map must take the values out and not keep the reader. All
    /// rows are held in memory, so a long table needs a limit in its SQL.
    /// </summary>
    public List<T> Rows<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        using var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }

    /// <summary>
    /// Maps the first row only and ignores the rest, so the SQL needs an ORDER BY if several rows
    /// can match and it matters which one is taken. Null means that there was no row.
    /// </summary>
    public T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        using var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    /// <summary>
    /// The SQL is placed inside EXISTS( ), so it must be one plain SELECT without a closing
    /// semicolon. SQLite answers 1 or 0 and can stop at the first matching row, which costs less
    /// than counting.
    /// </summary>
    public bool Exists(string sql, params object?[] args) => Scalar<long>("SELECT EXISTS(" + sql + ")", args) != 0;
}
