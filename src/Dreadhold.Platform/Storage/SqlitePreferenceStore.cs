using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform;

/// <summary>
/// The preference store in one SQLite file (<c>prefs.db</c>): WAL journal with full
/// synchronization, so a write outside a batch is on disk when the call returns.
/// A damaged file is moved aside and a fresh one is used. A write the disk refuses (full,
/// failing, made read-only) is kept, read back from memory, and written again before every
/// later write and on closing, so progress survives until the disk takes it.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase
{
    public const string FileName = "prefs.db";

    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private SqliteTransaction? _transaction;

    // Writes the disk refused, by key (a null value is a deletion), waiting to be written again.
    private readonly Dictionary<string, (Kind Kind, object? Value)> _unsaved = new();
    // The writes of the open batch, in order, to keep if its transaction fails.
    private readonly List<(string Key, Kind Kind, object? Value)> _batchWrites = new();
    private bool _inBatch;
    private bool _batchRefused;
    private bool _refusing;

    /// <summary>Opens or creates <c>prefs.db</c> in <paramref name="folder"/> (created if needed).</summary>
    /// <exception cref="IOException">The folder or file cannot be created or written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    /// <exception cref="SqliteException">The file cannot be opened for writing.</exception>
    public SqlitePreferenceStore(string folder)
        : this(folder, () => DateTime.Now)
    {
    }

    internal SqlitePreferenceStore(string folder, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string fullFolder = Path.GetFullPath(folder);
        Directory.CreateDirectory(fullFolder);
        FilePath = Path.Combine(fullFolder, FileName);

        SqliteConnection connection;
        try
        {
            connection = OpenChecked(FilePath);
            if (IsEmpty(connection) && NewestSoundBackup(FilePath) is { } backup)
            {
                // An empty store beside a backup is lost progress, not a new install.
                connection.Dispose();
                File.Copy(backup.Path, FilePath, overwrite: true);
                RecoveryMessage = $"The preferences file \"{FilePath}\" was empty; the backup \"{backup.Path}\" " +
                    $"of {backup.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} was used.";
                Log.Debug(RecoveryMessage);
                connection = OpenChecked(FilePath);
            }
        }
        catch (DamagedFileException damaged)
        {
            string movedTo = MoveAside(FilePath, clock());
            if (NewestSoundBackup(FilePath) is { } backup)
            {
                File.Copy(backup.Path, FilePath, overwrite: true);
                RecoveryMessage = $"The preferences file \"{FilePath}\" was damaged ({damaged.Message}); " +
                    $"it was moved to \"{movedTo}\" and the backup \"{backup.Path}\" of " +
                    $"{backup.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} was used.";
            }
            else
            {
                RecoveryMessage = $"The preferences file \"{FilePath}\" was damaged ({damaged.Message}); " +
                    $"it was moved to \"{movedTo}\" and a fresh one was started.";
            }
            Log.Debug(RecoveryMessage);
            connection = OpenChecked(FilePath);
        }
        _connection = connection;

        _select = Prepare("SELECT kind, value FROM prefs WHERE key = $key");
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _upsert = Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = Prepare("DELETE FROM prefs WHERE key = $key");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>Full path of <c>prefs.db</c>.</summary>
    public string FilePath { get; }

    /// <summary>Set when a damaged file was moved aside on opening: what happened and where it went.</summary>
    public string? RecoveryMessage { get; }

    /// <summary>Values the disk has refused so far and that wait to be written again.</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>Raised with the message when the disk starts refusing writes (once until it takes them again).</summary>
    public event Action<string>? WriteRefused;

    private protected override bool ReadInt(string key, out int value)
    {
        if (_unsaved.TryGetValue(key, out var kept))
        {
            bool isInt = kept is { Kind: Kind.Int, Value: int };
            value = isInt ? (int)kept.Value! : 0;
            return isInt;
        }
        _selectKey.Value = key;
        using var reader = _select.ExecuteReader();
        // Only a stored integer reads as one (text or a real there reads as the default), and
        // one outside the int range saturates rather than wrapping into a different number.
        if (reader.Read() && reader.GetInt32(0) == (int)Kind.Int && reader.GetFieldType(1) == typeof(long))
        {
            value = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
            return true;
        }
        value = 0;
        return false;
    }

    private protected override string? ReadString(string key)
    {
        if (_unsaved.TryGetValue(key, out var kept)) return kept is { Kind: Kind.String, Value: string text } ? text : null;
        _selectKey.Value = key;
        using var reader = _select.ExecuteReader();
        return reader.Read() && reader.GetInt32(0) == (int)Kind.String ? reader.GetString(1) : null;
    }

    private protected override bool Contains(string key)
    {
        if (_unsaved.TryGetValue(key, out var kept)) return kept.Value != null;
        _selectKey.Value = key;
        using var reader = _select.ExecuteReader();
        return reader.Read();
    }

    private protected override void WriteInt(string key, int value) => Store(key, Kind.Int, value);

    private protected override void WriteString(string key, string value) => Store(key, Kind.String, value);

    private protected override void Delete(string key) => Store(key, Kind.Int, null);

    private protected override void BeginTransaction()
    {
        _inBatch = true;
        _batchWrites.Clear();
        // Kept writes go first, so the batch lands on top of them.
        _batchRefused = !TryWriteKept();
        if (_batchRefused) return;
        _transaction = _connection.BeginTransaction();
        SetTransaction(_transaction);
    }

    private protected override void CommitTransaction()
    {
        _inBatch = false;
        if (_transaction is not null)
        {
            try
            {
                _transaction.Commit();
            }
            catch (SqliteException e) when (IsRefused(e))
            {
                RefuseBatch(e);
            }
            finally
            {
                EndTransaction();
            }
        }
        _batchWrites.Clear();
        _batchRefused = false;
    }

    private void Store(string key, Kind kind, object? value)
    {
        if (_inBatch)
        {
            _batchWrites.Add((key, kind, value));
            if (_batchRefused)
            {
                _unsaved[key] = (kind, value);
                return;
            }
            try
            {
                Execute(key, kind, value);
            }
            catch (SqliteException e) when (IsRefused(e))
            {
                RefuseBatch(e);
            }
            return;
        }
        if (!TryWriteKept())
        {
            _unsaved[key] = (kind, value);
            return;
        }
        try
        {
            Execute(key, kind, value);
        }
        catch (SqliteException e) when (IsRefused(e))
        {
            _unsaved[key] = (kind, value);
            Refused(e);
        }
    }

    private void Execute(string key, Kind kind, object? value)
    {
        if (value is null)
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        _upsertKey.Value = key;
        _upsertKind.Value = (int)kind;
        _upsertValue.SqliteType = kind == Kind.Int ? SqliteType.Integer : SqliteType.Text;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Writes the kept values in one transaction; false (all still kept) when the disk refuses again.</summary>
    private bool TryWriteKept()
    {
        if (_unsaved.Count == 0) return true;
        try
        {
            _transaction = _connection.BeginTransaction();
            SetTransaction(_transaction);
            foreach (var (key, (kind, value)) in _unsaved) Execute(key, kind, value);
            _transaction.Commit();
        }
        catch (SqliteException e) when (IsRefused(e))
        {
            TryRollBack();
            EndTransaction();
            Refused(e);
            return false;
        }
        EndTransaction();
        Log.Debug($"{_unsaved.Count} kept value(s) are now saved in \"{FilePath}\".");
        _unsaved.Clear();
        _refusing = false;
        return true;
    }

    /// <summary>The open batch failed: SQLite may have undone all of it, so every write it made is kept.</summary>
    private void RefuseBatch(SqliteException e)
    {
        TryRollBack();
        EndTransaction();
        foreach (var (key, kind, value) in _batchWrites) _unsaved[key] = (kind, value);
        _batchRefused = true;
        Refused(e);
    }

    private void TryRollBack()
    {
        try
        {
            _transaction?.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Already undone by SQLite.
        }
    }

    private void EndTransaction()
    {
        _transaction?.Dispose();
        _transaction = null;
        SetTransaction(null);
    }

    private void Refused(SqliteException e)
    {
        if (_refusing) return;
        _refusing = true;
        string message = $"Progress could not be written to \"{FilePath}\" ({e.Message}); " +
            "it is kept and written again with the next save.";
        Log.Debug(message);
        WriteRefused?.Invoke(message);
    }

    private static bool IsRefused(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteFull or SqliteIoError or SqliteReadOnly;

    /// <summary>Tests: caps the file at this many pages, as a full disk would.</summary>
    internal void LimitPages(long pages)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
    }

    private protected override void Close()
    {
        if (!TryWriteKept())
        {
            Log.Debug($"{_unsaved.Count} value(s) could not be saved in \"{FilePath}\": the disk still refuses them.");
        }
        _select.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        _select.Transaction = transaction;
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Opens the file and checks that it is a sound store of ours, creating the table in an empty file.</summary>
    private static SqliteConnection OpenChecked(string path)
    {
        // Checked before SQLite sees the file: on a file that is not a database SQLite drops
        // the -wal beside it, which may hold the latest progress.
        if (!HasDatabaseHeader(path))
        {
            throw new DamagedFileException("not a database file");
        }
        // SQLite starts an empty file afresh, but one with a journal or a backup beside it held progress.
        if (File.Exists(path) && new FileInfo(path).Length == 0 &&
            (File.Exists(path + "-wal") || Enumerable.Range(1, BackupCount).Any(n => File.Exists(BackupPath(path, n)))))
        {
            throw new DamagedFileException("the file is empty (0 bytes) but its journal or a backup is beside it");
        }
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open, which would stop a damaged file being moved.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            bool empty = CheckSchema(connection);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (empty)
            {
                using var transaction = connection.BeginTransaction();
                Execute(connection,
                    "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, " +
                    "kind INTEGER NOT NULL CHECK (kind IN (0, 1)), value NOT NULL) WITHOUT ROWID; " +
                    $"PRAGMA user_version = {SchemaVersion}", transaction);
                transaction.Commit();
            }
            return connection;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new DamagedFileException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    /// <summary>True for a missing or empty file, which SQLite starts afresh, and for one that starts like a database.</summary>
    private static bool HasDatabaseHeader(string path)
    {
        if (!File.Exists(path))
        {
            return true;
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> start = stackalloc byte[16];
        int read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        return read == 0 || start[..read].SequenceEqual(Header);
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(3)";
        var problems = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string line = reader.GetString(0).ReplaceLineEndings(" ").Replace("*** in database main ***", "").Trim();
                if (line.Length > 0)
                {
                    problems.Add(line);
                }
            }
        }
        if (problems is not ["ok"])
        {
            throw new DamagedFileException("integrity check failed: " + string.Join("; ", problems));
        }
    }

    /// <summary>True when the file holds nothing yet; throws when it holds something that is not our table.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master";
        long objects = (long)command.ExecuteScalar()!;
        command.CommandText = "PRAGMA user_version";
        long version = (long)command.ExecuteScalar()!;
        if (objects == 0 && version == 0)
        {
            return true;
        }
        if (version != SchemaVersion)
        {
            throw new DamagedFileException(
                $"wrong schema: version {version.ToString(CultureInfo.InvariantCulture)}, expected {SchemaVersion.ToString(CultureInfo.InvariantCulture)}");
        }
        command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }
        if (!columns.SequenceEqual(["key", "kind", "value"]))
        {
            throw new DamagedFileException("wrong schema: no table prefs (key, kind, value)");
        }
        return false;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Renames the file (and its -wal and -shm) to a dated name that no earlier damaged file uses.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        string stem = path + ".damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }
        File.Move(path, target);
        return target;
    }

    /// <summary>How many rolling backups of the file are kept (the newest is number 1).</summary>
    public const int BackupCount = 3;

    public static string BackupPath(string path, int n) => path + ".backup" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps the current state as the newest of the rolling backups (the oldest drops out), unless
    /// it is empty, has unsaved writes, or equals the newest backup already kept.
    /// </summary>
    public override void TakeBackup()
    {
        if (_inBatch || _unsaved.Count > 0 || IsEmpty(_connection)) return;
        try
        {
            string newest = BackupPath(FilePath, 1);
            if (File.Exists(newest) && Rows(_connection).SequenceEqual(RowsOf(newest))) return;
            string tmp = FilePath + ".backup.tmp";
            File.Delete(tmp);
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Pooling = false }.ToString()))
            {
                target.Open();
                _connection.BackupDatabase(target);
            }
            for (int n = BackupCount; n > 1; n--)
            {
                if (File.Exists(BackupPath(FilePath, n - 1))) File.Move(BackupPath(FilePath, n - 1), BackupPath(FilePath, n), overwrite: true);
            }
            File.Move(tmp, newest, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Debug($"No backup of \"{FilePath}\" could be kept ({e.Message}).");
        }
    }

    private static bool IsEmpty(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        return (long)command.ExecuteScalar()! == 0;
    }

    private static List<(string, long, string)> Rows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, CAST(value AS TEXT) FROM prefs ORDER BY key";
        var rows = new List<(string, long, string)>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2)));
        return rows;
    }

    /// <summary>The rows of a sound file of ours, opened read-only; empty for anything else.</summary>
    internal static List<(string Key, long Kind, string Value)> RowsOf(string path)
    {
        try
        {
            if (!File.Exists(path) || !HasDatabaseHeader(path)) return [];
            using var connection = OpenReadOnly(path);
            CheckIntegrity(connection);
            if (CheckSchema(connection)) return [];
            return Rows(connection);
        }
        catch (Exception e) when (e is IOException or SqliteException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>A connection that never writes the file nor creates anything beside it.</summary>
    internal static SqliteConnection OpenReadOnly(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static (string Path, DateTime Time)? NewestSoundBackup(string path)
    {
        for (int n = 1; n <= BackupCount; n++)
        {
            string backup = BackupPath(path, n);
            if (RowsOf(backup).Count > 0) return (backup, File.GetLastWriteTime(backup));
        }
        return null;
    }

    // An IOException, so a file that is still unusable after being moved aside ends in the in-memory fallback.
    private sealed class DamagedFileException(string message, Exception? inner = null) : IOException(message, inner);
}
