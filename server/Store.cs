using Npgsql;
using NpgsqlTypes;

namespace Sunmarket.Server;

/// <summary>A post that would make its record larger than the server keeps.</summary>
public sealed class RecordTooLargeException : Exception
{
    public RecordTooLargeException(string record, int max) : base(record + " would be larger than " + max + " bytes") { }
}

/// <summary>
/// Everything the server keeps, in PostgreSQL: accounts, hashed tokens and one jsonb row per player and
/// record. The server itself keeps no state, so any number of instances can share one database.
/// Every statement takes its input as parameters.
/// </summary>
public sealed class Store : IAsyncDisposable
{
    readonly NpgsqlDataSource _db;

    // Any constant will do; every instance takes the same lock while it creates the tables.
    const long SchemaLock = 0x53756e6d61726b31;

    // Raised by apply_record_paths when a record would outgrow the limit.
    const string TooLargeState = "SMR01";

    public Store(string connectionString)
    {
        var b = new NpgsqlDataSourceBuilder(connectionString);
        // The same few statements run all the time: keep them prepared on every connection.
        if (b.ConnectionStringBuilder.MaxAutoPrepare == 0) b.ConnectionStringBuilder.MaxAutoPrepare = 16;
        if (string.IsNullOrEmpty(b.ConnectionStringBuilder.ApplicationName)) b.ConnectionStringBuilder.ApplicationName = "sunmarket-server";
        _db = b.Build();
    }

    /// <summary>Where the store points, without any password.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return "host " + (b.Host ?? "(default)") + " port " + b.Port + " database " + (b.Database ?? "(default)");
    }

    public ValueTask DisposeAsync() => _db.DisposeAsync();

    const string SchemaSql = """
        CREATE TABLE IF NOT EXISTS accounts (
            id            bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name          text NOT NULL,
            name_key      text NOT NULL UNIQUE,
            password_hash text NOT NULL,
            created_at    timestamptz NOT NULL DEFAULT now()
        );
        CREATE TABLE IF NOT EXISTS account_tokens (
            token_hash bytea PRIMARY KEY,
            account_id bigint NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            created_at timestamptz NOT NULL DEFAULT now(),
            expires_at timestamptz NOT NULL
        );
        CREATE INDEX IF NOT EXISTS account_tokens_by_account ON account_tokens (account_id, created_at);
        CREATE TABLE IF NOT EXISTS player_records (
            account_id bigint NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            record     text NOT NULL,
            doc        jsonb NOT NULL,
            updated_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (account_id, record)
        ) WITH (fillfactor = 70); -- room on each page for updates in place (no index changes)
        -- Sets each dotted path in turn, as the game lays its queue over a record: a missing or
        -- non-object step on the way becomes an empty object.
        CREATE OR REPLACE FUNCTION apply_record_paths(doc jsonb, paths text[], vals jsonb, max_bytes int)
        RETURNS jsonb LANGUAGE plpgsql IMMUTABLE PARALLEL SAFE AS $fn$
        DECLARE
            p text[];
            i int;
            j int;
        BEGIN
            IF jsonb_typeof(doc) IS DISTINCT FROM 'object' THEN
                doc := '{}'::jsonb;
            END IF;
            FOR i IN 1 .. coalesce(array_length(paths, 1), 0) LOOP
                p := string_to_array(paths[i], '.');
                FOR j IN 1 .. array_length(p, 1) - 1 LOOP
                    IF jsonb_typeof(doc #> p[1:j]) IS DISTINCT FROM 'object' THEN
                        doc := jsonb_set(doc, p[1:j], '{}'::jsonb, true);
                    END IF;
                END LOOP;
                doc := jsonb_set(doc, p, vals -> (i - 1), true);
            END LOOP;
            IF pg_column_size(doc) > max_bytes THEN
                RAISE EXCEPTION 'record too large' USING ERRCODE = 'SMR01';
            END IF;
            RETURN doc;
        END
        $fn$;
        """;

    /// <summary>Creates the tables when they are missing; safe when several instances start at once.</summary>
    public async Task CreateSchemaAsync(CancellationToken ct = default)
    {
        await using NpgsqlConnection conn = await _db.OpenConnectionAsync(ct);
        await using NpgsqlTransaction tx = await conn.BeginTransactionAsync(ct);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock($1)", conn, tx) { Parameters = { new() { Value = SchemaLock } } })
            await lockCmd.ExecuteNonQueryAsync(ct);
        await using (var cmd = new NpgsqlCommand(SchemaSql, conn, tx))
            await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("SELECT 1");
        return await cmd.ExecuteScalarAsync(ct) is 1;
    }

    // ---- accounts ----

    /// <summary>The new account's id, or null when the name is taken.</summary>
    public async Task<long?> CreateAccountAsync(string name, string nameKey, string passwordHash, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand(
            "INSERT INTO accounts (name, name_key, password_hash) VALUES ($1, $2, $3) ON CONFLICT (name_key) DO NOTHING RETURNING id");
        cmd.Parameters.Add(new() { Value = name });
        cmd.Parameters.Add(new() { Value = nameKey });
        cmd.Parameters.Add(new() { Value = passwordHash });
        return await cmd.ExecuteScalarAsync(ct) is long id ? id : null;
    }

    public async Task<(long id, string name, string passwordHash)?> FindAccountAsync(string nameKey, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("SELECT id, name, password_hash FROM accounts WHERE name_key = $1");
        cmd.Parameters.Add(new() { Value = nameKey });
        await using NpgsqlDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (r.GetInt64(0), r.GetString(1), r.GetString(2));
    }

    public async Task UpdatePasswordHashAsync(long accountId, string passwordHash, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("UPDATE accounts SET password_hash = $2 WHERE id = $1");
        cmd.Parameters.Add(new() { Value = accountId });
        cmd.Parameters.Add(new() { Value = passwordHash });
        await cmd.ExecuteNonQueryAsync(ct);
    }

    // ---- tokens (only their SHA-256 is kept) ----

    /// <summary>Keeps a new token; drops the account's expired ones and all but the newest <paramref name="keep"/>.</summary>
    public async Task AddTokenAsync(long accountId, byte[] tokenHash, TimeSpan lifetime, int keep, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("""
            WITH gone AS (
                DELETE FROM account_tokens
                WHERE account_id = $1
                  AND (expires_at <= now()
                       OR token_hash IN (SELECT token_hash FROM account_tokens WHERE account_id = $1
                                         ORDER BY created_at DESC OFFSET $4))
            )
            INSERT INTO account_tokens (token_hash, account_id, expires_at) VALUES ($2, $1, now() + $3)
            """);
        cmd.Parameters.Add(new() { Value = accountId });
        cmd.Parameters.Add(new() { Value = tokenHash });
        cmd.Parameters.Add(new() { Value = lifetime });
        cmd.Parameters.Add(new() { Value = Math.Max(0, keep - 1) });
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The account a token belongs to, or null when it is unknown, revoked or expired.</summary>
    public async Task<long?> AccountOfTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("SELECT account_id FROM account_tokens WHERE token_hash = $1 AND expires_at > now()");
        cmd.Parameters.Add(new() { Value = tokenHash });
        return await cmd.ExecuteScalarAsync(ct) is long id ? id : null;
    }

    public async Task<int> RevokeTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("DELETE FROM account_tokens WHERE token_hash = $1");
        cmd.Parameters.Add(new() { Value = tokenHash });
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<int> RevokeAllTokensAsync(long accountId, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand("DELETE FROM account_tokens WHERE account_id = $1");
        cmd.Parameters.Add(new() { Value = accountId });
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    // ---- records ----

    /// <summary>Every record of the player as one JSON object by record name ("{}" when none is stored yet).</summary>
    public async Task<string> LoadRecordsAsync(long accountId, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand(
            "SELECT coalesce(jsonb_object_agg(record, doc), '{}'::jsonb)::text FROM player_records WHERE account_id = $1");
        cmd.Parameters.Add(new() { Value = accountId });
        return (string)(await cmd.ExecuteScalarAsync(ct))!;
    }

    /// <summary>
    /// Applies one checked post to the player's copy of its record in one statement: the row is locked by
    /// the update, every path is set or none is. The first post of a record inserts its row.
    /// </summary>
    public async Task ApplyAsync(long accountId, SyncPost post, int maxRecordBytes, CancellationToken ct)
    {
        try
        {
            if (await ApplyOnce(UpdateSql, accountId, post, maxRecordBytes, ct) == 0)
                await ApplyOnce(UpsertSql, accountId, post, maxRecordBytes, ct);
        }
        catch (PostgresException e) when (e.SqlState == TooLargeState)
        {
            throw new RecordTooLargeException(post.Record, maxRecordBytes);
        }
    }

    const string UpdateSql = """
        UPDATE player_records SET doc = apply_record_paths(doc, $3, $4, $5), updated_at = now()
        WHERE account_id = $1 AND record = $2
        """;

    // Another post of the same record may insert the row first: then this one updates it.
    const string UpsertSql = """
        INSERT INTO player_records AS r (account_id, record, doc)
        VALUES ($1, $2, apply_record_paths('{}'::jsonb, $3, $4, $5))
        ON CONFLICT (account_id, record)
        DO UPDATE SET doc = apply_record_paths(r.doc, $3, $4, $5), updated_at = now()
        """;

    async Task<int> ApplyOnce(string sql, long accountId, SyncPost post, int maxRecordBytes, CancellationToken ct)
    {
        await using NpgsqlCommand cmd = _db.CreateCommand(sql);
        cmd.Parameters.Add(new() { Value = accountId });
        cmd.Parameters.Add(new() { Value = post.Record });
        cmd.Parameters.Add(new() { Value = post.Paths.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        cmd.Parameters.Add(new() { Value = post.ValuesJson, NpgsqlDbType = NpgsqlDbType.Jsonb });
        cmd.Parameters.Add(new() { Value = maxRecordBytes });
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
