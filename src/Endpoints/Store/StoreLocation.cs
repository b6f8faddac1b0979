using System.Globalization;
using Npgsql;

namespace Electoral.EndpointServer;

/// <summary>
/// Which store the server uses: its own SQLite file in the data directory (the default), or a PostgreSQL database
/// given as <c>postgres://user:password@host:port/database</c> or as an Npgsql connection string. The password is
/// kept for connecting only: <see cref="ToString"/> and every message name the store without it.
/// </summary>
public sealed class StoreLocation
{
    /// <summary>The environment variable that may hold the store (so the password stays off the command line).</summary>
    public const string Variable = "ELECTORAL_STORE";

    public static readonly StoreLocation Sqlite = new(null, "sqlite");

    private StoreLocation(string? postgresConnectionString, string display)
    {
        PostgresConnectionString = postgresConnectionString;
        Display = display;
    }

    public bool IsPostgres => PostgresConnectionString is not null;

    /// <summary>The full connection string, password included: hand it to Npgsql, never to a log.</summary>
    internal string? PostgresConnectionString { get; }

    /// <summary>The store as people see it: host, port, database and user, never the password.</summary>
    public string Display { get; }

    public override string ToString() => Display;

    /// <summary>Reads a store setting; throws <see cref="ArgumentException"/> (without the password) on a bad one.</summary>
    public static StoreLocation Parse(string text)
    {
        if (text.Equals("sqlite", StringComparison.OrdinalIgnoreCase)) return Sqlite;
        var builder = new NpgsqlConnectionStringBuilder();
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            FromUrl(text, builder);
        else if (text.Contains('=', StringComparison.Ordinal))
        {
            try { builder.ConnectionString = text; }
            catch (ArgumentException) { throw new ArgumentException("--store: the connection string cannot be read (check its keywords)"); }
        }
        else
            throw new ArgumentException("--store takes \"sqlite\", a postgres://user:password@host:port/database address or a connection string");
        if (string.IsNullOrEmpty(builder.Host)) throw new ArgumentException("--store: the PostgreSQL address names no host");
        if (string.IsNullOrEmpty(builder.Database)) throw new ArgumentException("--store: the PostgreSQL address names no database");
        // Fail fast when the database is away rather than hold requests: a report then gets 503 and is sent again.
        if (!text.Contains("timeout", StringComparison.OrdinalIgnoreCase))
        {
            builder.Timeout = 3;
            builder.CommandTimeout = 10;
        }
        var user = string.IsNullOrEmpty(builder.Username) ? "" : builder.Username + "@";
        var display = string.Create(CultureInfo.InvariantCulture, $"postgres://{user}{builder.Host}:{builder.Port}/{builder.Database}")
            + (string.IsNullOrEmpty(builder.Password) ? "" : " (password hidden)");
        return new StoreLocation(builder.ConnectionString, display);
    }

    private static void FromUrl(string text, NpgsqlConnectionStringBuilder builder)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url))
            throw new ArgumentException("--store: the postgres:// address cannot be read");
        builder.Host = url.Host.Trim('[', ']');
        builder.Port = url.IsDefaultPort || url.Port < 0 ? 5432 : url.Port;
        builder.Database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/'));
        var at = url.UserInfo.IndexOf(':', StringComparison.Ordinal);
        if (url.UserInfo.Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(at < 0 ? url.UserInfo : url.UserInfo[..at]);
            if (at >= 0) builder.Password = Uri.UnescapeDataString(url.UserInfo[(at + 1)..]);
        }
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            try { builder[key] = eq < 0 ? "true" : Uri.UnescapeDataString(pair[(eq + 1)..]); }
            catch (ArgumentException) { throw new ArgumentException($"--store: unknown setting \"{key}\" in the postgres:// address"); }
        }
    }
}
