using Microsoft.Data.Sqlite;

namespace Korvine.Sandbox;

/// <summary>The sandbox's SQLite file. Every change goes through <see cref="Write{T}"/>, one transaction per request.</summary>
sealed class Database
{
    readonly string connectionString;

    public Database(SandboxOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(options.DataDir, "sandbox.db"),
            Pooling = true,
        }.ToString();
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL;";
        command.ExecuteNonQuery();
    }

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;";
        command.ExecuteNonQuery();
        return connection;
    }

    public T Read<T>(Func<Db, T> work)
    {
        using var connection = Open();
        return work(new Db(connection, null));
    }

    // BEGIN IMMEDIATE: a read-then-write such as a balance check cannot interleave with another writer.
    public T Write<T>(Func<Db, T> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(new Db(connection, transaction));
        transaction.Commit();
        return result;
    }

    public void Write(Action<Db> work) => Write(db => { work(db); return 0; });
}

/// <summary>One connection, inside a write transaction or not. Values only ever travel as parameters.</summary>
sealed class Db(SqliteConnection connection, SqliteTransaction? transaction)
{
    public bool InTransaction => transaction is not null;

    SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        using var command = Command(sql, args);
        return command.ExecuteNonQuery();
    }

    public T? Scalar<T>(string sql, params (string, object?)[] args)
    {
        using var command = Command(sql, args);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }
}
