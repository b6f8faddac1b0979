using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Electoral.EndpointServer.Tests;

/// <summary>
/// A private PostgreSQL cluster for the tests and benchmarks: initdb in a temporary directory, served on a free
/// loopback port (no Unix socket outside that directory, no system service), stopped when the process ends. initdb
/// and the server refuse to run as root, so as root they run as the postgres user the Debian package creates.
/// </summary>
public sealed class PostgresCluster
{
    public const string User = "electoral";

    private static readonly Lazy<(PostgresCluster? Cluster, string? Why)> Shared = new(StartOrSayWhy);
    private readonly string directory;
    private readonly string bin;

    private PostgresCluster(string directory, string bin, int port, string password)
    {
        this.directory = directory;
        this.bin = bin;
        Port = port;
        Password = password;
    }

    public int Port { get; }

    public string Password { get; }

    /// <summary>Why PostgreSQL tests cannot run here (no binaries, or the cluster did not start), or null when they can.</summary>
    public static string? Unavailable => Shared.Value.Why;

    /// <summary>The one cluster of this process, started on first use.</summary>
    public static Task<PostgresCluster> GetAsync() =>
        Shared.Value.Cluster is { } cluster ? Task.FromResult(cluster) : throw new InvalidOperationException(Shared.Value.Why);

    private static (PostgresCluster?, string?) StartOrSayWhy()
    {
        if (FindUnavailable() is { } why) return (null, why);
        try
        {
            return (StartAsync().GetAwaiter().GetResult(), null);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            var message = e.Message.ReplaceLineEndings(" ");
            return (null, "PostgreSQL store tests skipped: the private cluster did not start: " + message[..Math.Min(300, message.Length)]);
        }
    }

    /// <summary>A new, empty database on the cluster, as a postgres:// address.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        // A name made of hex digits only, so it can go into the statement as an identifier.
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(Admin("postgres")))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        return Url(name);
    }

    public string Url(string database) => $"postgres://{User}:{Uri.EscapeDataString(Password)}@127.0.0.1:{Port}/{database}";

    /// <summary>A connection string for the test's own checks.</summary>
    public string Admin(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = User, Password = Password, Database = database, Pooling = false }.ToString();

    public string AdminFor(string url) => Admin(new Uri(url).AbsolutePath.TrimStart('/'));

    private static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "PostgreSQL store tests run on Linux only";
        if (Environment.GetEnvironmentVariable("ELECTORAL_TEST_POSTGRES") == "off") return "PostgreSQL store tests skipped: ELECTORAL_TEST_POSTGRES=off";
        if (FindBin() is null) return "PostgreSQL store tests skipped: no initdb under /usr/lib/postgresql/*/bin (apt-get install postgresql)";
        if (Environment.UserName == "root" && !File.ReadAllText("/etc/passwd").Contains("\npostgres:", StringComparison.Ordinal))
            return "PostgreSQL store tests skipped: running as root and there is no postgres user to run initdb as";
        return null;
    }

    private static string? FindBin()
    {
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBin()!;
        var directory = Path.Combine(Path.GetTempPath(), "electoral-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(directory);
        var password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        var passwordFile = Path.Combine(directory, "pw");
        await File.WriteAllTextAsync(passwordFile, password + "\n");
        if (Environment.UserName == "root") Run("chown", ["-R", "postgres:postgres", directory], asPostgres: false);
        var data = Path.Combine(directory, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", User, "--pwfile", passwordFile, "-A", "scram-sha-256", "-E", "UTF8", "--no-sync", "--no-instructions"]);
        File.Delete(passwordFile);
        var port = FreePort();
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(directory, "server.log"), "-w", "-t", "60", "-o",
            $"-p {port} -c listen_addresses=127.0.0.1 -k {directory} -c max_connections=300 -c shared_buffers=256MB", "start"]);
        var cluster = new PostgresCluster(directory, bin, port, password);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
        return cluster;
    }

    /// <summary>Stops the server and removes its directory.</summary>
    public void Stop()
    {
        // One child process does both, so the directory goes even when this process is ended right after asking.
        try
        {
            Run("sh", ["-c", "\"$1\" -D \"$2/data\" -m immediate -w stop >/dev/null 2>&1; rm -rf \"$2\"", "stop", Path.Combine(bin, "pg_ctl"), directory]);
        }
        catch (InvalidOperationException) { }
    }

    private static void Run(string program, string[] args, bool asPostgres = true)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres && Environment.UserName == "root")
        {
            start.FileName = "runuser";
            foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        }
        else start.FileName = program;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
