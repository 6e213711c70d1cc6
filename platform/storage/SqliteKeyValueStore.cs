using Microsoft.Data.Sqlite;

namespace Racer.Platform.Storage;

/// <summary>
/// The key-value store in an SQLite file (write-ahead log, one transaction per flush, so a crash
/// or a kill during a flush leaves the old or the new set of values). The file is opened on
/// first use and stays open until <see cref="KeyValueStore.Dispose"/>. A file that is corrupt (not a
/// database, corrupt pages, a row of an unknown kind, a folder in its place) is moved aside whole as
/// "&lt;name&gt;.corrupt" (numbered when one exists) when it is read, and a fresh one is started; a file
/// that fails for a passing reason (locked, a disk error, a full disk) is never moved.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStore
{
    public const string DefaultFileName = "prefs.db";

    /// <summary>
    /// Test hook: set to N, this process is killed without warning in the middle of its store's Nth write
    /// transaction (after its rows, before its commit), as a kill -9 would, to show what a kill leaves.
    /// </summary>
    public const string KillAtWriteVariable = "VELMOOR_TEST_KILL_AT_WRITE";

    /// <summary>Test hook: with <see cref="KillAtWriteVariable"/>, only the writes that change this key are counted.</summary>
    public const string KillAtWriteOfVariable = "VELMOOR_TEST_KILL_AT_WRITE_OF";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _path;
    private readonly int _busyTimeoutMs;
    private SqliteConnection? _connection;
    private (SqliteCommand Upsert, SqliteCommand Delete)? _statements;
    private bool _unreadableFile;
    private readonly int _killAtWrite;
    private readonly string? _killAtWriteOf;
    private int _writes;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="busyTimeout">How long to wait for a file that another process has locked.</param>
    public SqliteKeyValueStore(string path, TimeSpan? busyTimeout = null)
    {
        _path = Path.GetFullPath(path);
        _busyTimeoutMs = (int)Math.Clamp((busyTimeout ?? TimeSpan.FromSeconds(2)).TotalMilliseconds, 0, int.MaxValue);
        _killAtWrite = int.TryParse(Environment.GetEnvironmentVariable(KillAtWriteVariable), out var n) && n > 0 ? n : 0;
        _killAtWriteOf = Environment.GetEnvironmentVariable(KillAtWriteOfVariable) is { Length: > 0 } key ? key : null;
    }

    public override string Location => _path;

    protected override void Load(IDictionary<string, StoredValue> into)
    {
        if (Directory.Exists(_path))
        {
            SetAsideUnreadableFile("a folder stands where the file belongs");
        }
        else
        {
            try
            {
                ReadAll(into);
                return;
            }
            catch (InvalidDataException e)
            {
                into.Clear();
                SetAsideUnreadableFile(e.Message);
            }
        }
        ReadAll(into);
    }

    /// <summary>
    /// Reads every row. A file that is not a database, has corrupt pages or holds a row of an unknown
    /// kind throws <see cref="InvalidDataException"/>; anything else that fails (a locked file, a disk
    /// error, a full disk) passes on as it is, and the file is left alone.
    /// </summary>
    private void ReadAll(IDictionary<string, StoredValue> into)
    {
        WithConnection(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) throw new InvalidDataException("a row has no key");
                var key = reader.GetString(0);
                var kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
                into[key] = (StoredKind)kind switch
                {
                    StoredKind.Integer => reader.IsDBNull(2) || reader.GetInt64(2) is < int.MinValue or > int.MaxValue
                        ? StoredValue.OfUnreadable()
                        : StoredValue.OfInteger(reader.GetInt32(2)),
                    StoredKind.Text => reader.IsDBNull(2) ? StoredValue.OfUnreadable() : StoredValue.OfText(reader.GetString(2)),
                    _ => throw new InvalidDataException($"key '{key}' has an unknown kind {kind}"),
                };
            }
        });
    }

    protected override void Persist(StoreChanges changes)
    {
        if (_unreadableFile) SetAsideUnreadableFile("it is not a readable database");
        WithConnection(connection =>
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                if (changes.DeleteAllFirst)
                {
                    command.CommandText = "DELETE FROM prefs";
                    command.ExecuteNonQuery();
                }
            }
            var (upsert, delete) = Statements(connection);
            upsert.Transaction = transaction;
            delete.Transaction = transaction;
            var (upsertKey, upsertKind, upsertValue) = (upsert.Parameters[0], upsert.Parameters[1], upsert.Parameters[2]);
            var deleteKey = delete.Parameters[0];
            foreach (var (key, value) in changes.Entries)
            {
                if (value is { } v)
                {
                    upsertKey.Value = key;
                    upsertKind.Value = (int)v.Kind;
                    upsertValue.SqliteType = v.Kind == StoredKind.Integer ? SqliteType.Integer : SqliteType.Text;
                    upsertValue.Value = v.Kind == StoredKind.Integer ? v.Integer : v.Text;
                    upsert.ExecuteNonQuery();
                }
                else if (!changes.DeleteAllFirst)
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            if ((_killAtWriteOf == null || changes.Entries.Any(e => e.Key == _killAtWriteOf)) && ++_writes == _killAtWrite) KillNow();
            transaction.Commit();
        });
    }

    private void KillNow()
    {
        Console.Error.WriteLine($"{KillAtWriteVariable}: killed in write {_writes}{(_killAtWriteOf == null ? "" : " of " + _killAtWriteOf)} to {_path}");
        Console.Error.Flush();
        System.Diagnostics.Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>The write statements, prepared once per connection.</summary>
    private (SqliteCommand Upsert, SqliteCommand Delete) Statements(SqliteConnection connection)
    {
        if (_statements is { } kept) return kept;
        var upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add("$value", SqliteType.Text);
        var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        _statements = (upsert, delete);
        return (upsert, delete);
    }

    /// <summary>Runs <paramref name="work"/> on the open connection; any failure closes it, and a file that is not a database is marked to be set aside.</summary>
    private void WithConnection(Action<SqliteConnection> work)
    {
        try
        {
            work(Open());
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            _unreadableFile = true;
            CloseConnection();
            throw new InvalidDataException($"the file is not a readable database ({e.Message})", e);
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    protected override void Close() => CloseConnection();

    private SqliteConnection Open()
    {
        if (_connection != null) return _connection;
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = Math.Max(1, _busyTimeoutMs / 1000),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA busy_timeout = {_busyTimeoutMs}";
            command.ExecuteNonQuery();
            // A file that another process holds exclusively answers without switching the journal.
            command.CommandText = "PRAGMA journal_mode = WAL";
            if (command.ExecuteScalar() is not string mode || !mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException("the file is locked by another process (or cannot keep a write-ahead log)");
            command.CommandText = "PRAGMA synchronous = NORMAL;" +
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            command.ExecuteNonQuery();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _connection = connection;
        return connection;
    }

    private void CloseConnection()
    {
        if (_statements is { } kept)
        {
            kept.Upsert.Dispose();
            kept.Delete.Dispose();
            _statements = null;
        }
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Moves the unreadable file (or folder) aside whole, with its journal, under the first free
    /// "&lt;name&gt;.corrupt" name, so the next open starts a fresh store.</summary>
    private void SetAsideUnreadableFile(string reason)
    {
        CloseConnection();
        var aside = _path + ".corrupt";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{_path}.corrupt.{n}";
        if (Directory.Exists(_path)) Directory.Move(_path, aside);
        else File.Move(_path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix);
        Log.Warn($"The store {_path} cannot be read ({reason}); it was moved whole to {aside} and a new one is started.");
        _unreadableFile = false;
        StorageWasReset();
    }
}
