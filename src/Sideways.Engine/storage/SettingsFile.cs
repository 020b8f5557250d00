using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Sideways.Engine;

/// <summary>
/// The SQLite file behind the settings store: one row per key, every change its own transaction.
/// Methods throw on failure; <see cref="SettingsStore"/> decides what a failure means.
/// </summary>
internal sealed class SettingsFile : IDisposable
{
    // Write-ahead log with a full sync at every commit: a kill or a power cut at any moment leaves
    // either the old or the new value, never a torn page, and a committed value is on the disk.
    // Set only once the file has proved sound, so a damaged file is moved aside unchanged.
    // The log is cut back after each checkpoint, so a small store does not sit beside a large log.
    const string WritePragmas = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA journal_size_limit = 1048576;";

    /// <summary>How long a change waits for another program's lock on the file before it fails.</summary>
    internal static int busyTimeoutMilliseconds = 2000;

    const string CreateTable =
        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    const string SelectAll = "SELECT key, kind, value FROM settings;";

    // NaN cannot be bound as a REAL, so it is written as text.
    const string NaNText = "NaN";

    const int SqliteBusy = 5, SqliteLocked = 6, SqliteNoMemory = 7, SqliteInterrupt = 9, SqliteIoError = 10,
        SqliteCorrupt = 11, SqliteFull = 13, SqliteProtocol = 15, SqliteNotADatabase = 26;

    const string UpsertSql =
        "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    static readonly byte[] NaNBytes = Encoding.UTF8.GetBytes(NaNText);

    readonly SqliteConnection connection;
    SqliteCommand? upsert, delete, deleteAll;
    SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;

    // Numbers (a record rising mid-race, a volume slider) go through SQLite's own statement API:
    // the command objects box every value and make a reader per call, this binds and steps in place.
    sqlite3_stmt? numberUpsert;
    byte[] keyBytes = new byte[128];

    public string path { get; }

    SettingsFile(string path, bool readOnly)
    {
        this.path = path;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Close, so it could not be moved aside.
            Pooling = false,
            // The library retries a locked file for this long on top of SQLite's own wait; 0 would mean forever.
            DefaultTimeout = Math.Max(1, (busyTimeoutMilliseconds + 999) / 1000),
        };
        connection = new SqliteConnection(builder.ToString());
    }

    /// <summary>Opens (creating when missing) a file ready for writing, and reads every valid row into <paramref name="into"/>.</summary>
    /// <returns>How many rows were unreadable and skipped.</returns>
    public static SettingsFile OpenForWriting(string path, Dictionary<string, SettingValue> into, out int skippedRows)
    {
        var file = new SettingsFile(path, readOnly: false);
        try
        {
            file.connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(file.connection.Handle, "main") == 1)
                throw new IOException("the file is read-only");
            file.Execute("PRAGMA busy_timeout = " + busyTimeoutMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
            file.CheckIntegrity();
            file.Execute(CreateTable);
            skippedRows = file.ReadAll(into);
            file.Execute(WritePragmas);
            file.PrepareWrites();
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Reads whatever rows a damaged or locked file still gives, without changing it.</summary>
    /// <returns>How many values were read; 0 when the file gives none.</returns>
    public static int Salvage(string path, Dictionary<string, SettingValue> into)
    {
        int before = into.Count;
        try
        {
            using var file = new SettingsFile(path, readOnly: true);
            file.connection.Open();
            file.ReadAll(into);
        }
        catch (Exception)
        {
            // Rows read before the damage stay in 'into'; a salvage never fails the opening.
        }
        return into.Count - before;
    }

    /// <summary>
    /// A failure that says nothing about the file itself (another program holds it, the disk is full
    /// or failing, memory ran out): the file must not be moved aside for it.
    /// </summary>
    public static bool IsTransient(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode is SqliteBusy or SqliteLocked or SqliteNoMemory or SqliteInterrupt
            or SqliteIoError or SqliteFull or SqliteProtocol);

    /// <summary>The file itself is damaged (as opposed to full, locked or forbidden).</summary>
    public static bool IsCorrupt(Exception e) =>
        e is InvalidDataException
        || e is SqliteException s && (s.SqliteErrorCode == SqliteCorrupt || s.SqliteErrorCode == SqliteNotADatabase);

    /// <summary>Writes one value in its own transaction (or the open one); ints and floats allocate nothing.</summary>
    public void Write(string key, in SettingValue value)
    {
        if (value.kind != SettingKind.String)
        {
            WriteNumber(key, value);
            return;
        }
        upsertKey!.Value = key;
        upsertKind!.Value = (int)value.kind;
        upsertValue!.Value = value.kind switch
        {
            SettingKind.Int => value.intValue,
            SettingKind.Float => float.IsNaN(value.floatValue) ? NaNText : (double)value.floatValue,
            _ => TextForBinding(value.text ?? ""),
        };
        upsert!.ExecuteNonQuery();
    }

    void WriteNumber(string key, in SettingValue value)
    {
        int most = Encoding.UTF8.GetMaxByteCount(key.Length);
        if (keyBytes.Length < most) keyBytes = new byte[most];
        int length = Encoding.UTF8.GetBytes(key, keyBytes);
        var statement = numberUpsert!;
        raw.sqlite3_bind_text(statement, 1, new ReadOnlySpan<byte>(keyBytes, 0, length));
        raw.sqlite3_bind_int(statement, 2, (int)value.kind);
        if (value.kind == SettingKind.Int) raw.sqlite3_bind_int(statement, 3, value.intValue);
        else if (float.IsNaN(value.floatValue)) raw.sqlite3_bind_text(statement, 3, NaNBytes);
        else raw.sqlite3_bind_double(statement, 3, value.floatValue);
        int result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(result, connection.Handle);
    }

    // Long text with a NUL in it is cut at the NUL when bound as text, so such text goes in as its UTF-8 bytes.
    static object TextForBinding(string text) => text.Contains('\0') ? Encoding.UTF8.GetBytes(text) : text;

    public void Delete(string key)
    {
        deleteKey!.Value = key;
        delete!.ExecuteNonQuery();
    }

    public void DeleteAll() => deleteAll!.ExecuteNonQuery();

    /// <summary>Makes the file hold exactly <paramref name="values"/>, in one transaction.</summary>
    public void ReplaceAll(Dictionary<string, SettingValue> values)
    {
        using var transaction = connection.BeginTransaction();
        upsert!.Transaction = transaction;
        deleteAll!.Transaction = transaction;
        try
        {
            deleteAll.ExecuteNonQuery();
            foreach (var pair in values) Write(pair.Key, pair.Value);
            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
            deleteAll.Transaction = null;
        }
    }

    void CheckIntegrity()
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        var answer = command.ExecuteScalar() as string;
        if (answer != "ok") throw new InvalidDataException("integrity check failed: " + answer);
    }

    int ReadAll(Dictionary<string, SettingValue> into)
    {
        int skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (TryDecode(reader, out string key, out SettingValue value)) into[key] = value;
            else skipped++;
        }
        return skipped;
    }

    static bool TryDecode(SqliteDataReader reader, out string key, out SettingValue value)
    {
        key = "";
        value = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) return false;
        key = reader.GetString(0);
        object stored = reader.GetValue(2);
        switch (reader.GetInt64(1))
        {
            case (long)SettingKind.Int when stored is long l && l >= int.MinValue && l <= int.MaxValue:
                value = SettingValue.Of((int)l);
                return true;
            case (long)SettingKind.Float when stored is double d:
                value = SettingValue.Of((float)d);
                return true;
            case (long)SettingKind.Float when stored is string s && s == NaNText:
                value = SettingValue.Of(float.NaN);
                return true;
            case (long)SettingKind.String when stored is string s:
                value = SettingValue.Of(s);
                return true;
            case (long)SettingKind.String when stored is byte[] utf8:
                value = SettingValue.Of(Encoding.UTF8.GetString(utf8));
                return true;
            default:
                return false;
        }
    }

    void PrepareWrites()
    {
        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (integer, real or text).
        upsertValue = new SqliteParameter { ParameterName = "$value" };
        upsert.Parameters.Add(upsertValue);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM settings;";

        var db = connection.Handle!;
        int result = raw.sqlite3_prepare_v2(db, UpsertSql, out numberUpsert);
        if (result != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(result, db);
        WarmNumberWrites(db);
    }

    /// <summary>
    /// Each statement call the program makes sets up its native call on its first use; doing them
    /// once here on a statement that changes nothing keeps that out of the first saved number.
    /// </summary>
    void WarmNumberWrites(sqlite3 db)
    {
        int result = raw.sqlite3_prepare_v2(db, "SELECT $key, $kind, $value;", out sqlite3_stmt probe);
        if (result != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(result, db);
        try
        {
            raw.sqlite3_bind_text(probe, 1, new ReadOnlySpan<byte>(keyBytes, 0, 1));
            raw.sqlite3_bind_int(probe, 2, 0);
            raw.sqlite3_bind_double(probe, 3, 0.0);
            raw.sqlite3_step(probe);
            raw.sqlite3_reset(probe);
        }
        finally
        {
            raw.sqlite3_finalize(probe);
        }
    }

    void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        numberUpsert?.Dispose();
        numberUpsert = null;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection.Dispose();
    }
}
