using System.Globalization;
using System.Reflection;

namespace Electoral.EndpointServer;

/// <summary>How the endpoint server runs, from its command line (and <see cref="StoreLocation.Variable"/>).</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5443;
    public const int DefaultAdMinutes = 3;
    public const long DefaultQuotaBytes = 1L << 30;

    /// <summary>Loopback port to serve HTTPS on; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Where the certificate, its key and the SQLite report database live.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Where reports are stored: the SQLite file in the data directory, or a PostgreSQL database.</summary>
    public StoreLocation Store { get; init; } = StoreLocation.Sqlite;

    /// <summary>Minutes the ad-time endpoint answers.</summary>
    public int AdMinutes { get; init; } = DefaultAdMinutes;

    /// <summary>Print the stored reports and exit instead of serving.</summary>
    public bool List { get; init; }

    /// <summary>With <see cref="List"/>: only reports received at or after this time.</summary>
    public DateTimeOffset? Since { get; init; }

    /// <summary>With <see cref="List"/>: at most this many reports.</summary>
    public long? Limit { get; init; }

    /// <summary>Set a damaged SQLite store aside under a dated name and start a new one.</summary>
    public bool Repair { get; init; }

    /// <summary>Connections served at once; null derives it from the open-file limit. Over it, new connections are closed at once.</summary>
    public int? MaxConnections { get; init; }

    /// <summary>How long a connection may take for its TLS handshake, its first request and between requests.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Reports per second one client address may send (bursts of twice that); 0 switches the limit off.</summary>
    public int RatePerClient { get; init; } = 10;

    /// <summary>Reports per second the server takes from everyone together (bursts of that much); 0 switches it off.</summary>
    public int RateGlobal { get; init; } = 20_000;

    /// <summary>The store's size at which reports are refused with 507; 0 switches the quota off.</summary>
    public long QuotaBytes { get; init; } = DefaultQuotaBytes;

    /// <summary>How often the store's size is measured for the quota.</summary>
    public TimeSpan QuotaCheckInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Take the client address from X-Forwarded-For when the request comes from a proxy on loopback.</summary>
    public bool BehindProxy { get; init; }

    /// <summary>How often the summary line (and the line for each kind of error seen) is written.</summary>
    public TimeSpan LogInterval { get; init; } = TimeSpan.FromSeconds(60);

    public bool Help { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>The server's version, as the release was built with it.</summary>
    public static string Version =>
        typeof(ServerOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    /// <summary>Request and startup logging on the console; tests switch it off.</summary>
    public bool ConsoleLogging { get; init; } = true;

    /// <summary>Where the server's own log lines go when console logging is off (tests); null drops them.</summary>
    public TextWriter? LogTo { get; init; }

    public const string Usage = """
        Electoral endpoints: the HTTPS server for win reports, ad time and the privacy policy.

        Usage: electoral-endpoints [options]   (from the sources: dotnet run --project src/Endpoints -- [options])
          --port N             loopback port to serve on (default 5443; 0 picks a free port)
          --data-dir PATH      where the certificate and reports.db are kept
                               (default: the user's data directory + electoral-endpoints)
          --store STORE        where reports go: sqlite (default, reports.db in the data directory) or
                               postgres://user:password@host:port/database; the environment variable
                               ELECTORAL_STORE may hold it instead (keeps the password off the command line)
          --ad-minutes N       minutes answered by /get_ElectionAdTime (default 3, 1 to 1440)
          --max-connections N  connections served at once (default: from the open-file limit)
          --idle-seconds N     time allowed for a TLS handshake, a first request and between requests (default 5)
          --rate-per-client N  reports per second from one address, bursts of 2N (default 10; 0: no limit)
          --rate-global N      reports per second from everyone (default 20000; 0: no limit)
          --quota SIZE         store size at which reports are refused with 507, e.g. 500M, 1G (default 1G; 0: none)
          --behind-proxy       take the client address from X-Forwarded-For sent by a proxy on loopback
          --log-interval N     seconds between summary lines (default 60)
          --repair             set a damaged reports.db aside under a dated name and start a new one
          --list               print the stored win reports and exit
            --since TIME       only reports received at or after TIME (UTC, e.g. 2025-03-05 or 2025-03-05T17:00)
            --limit N          at most N reports
          --help               show this text
          --version            show the server's version
        Every option with a value may also be written --option=value.
        """;

    /// <summary>Reads the command line, and the store from ELECTORAL_STORE when the command line names none.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable);

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a message for the user on a bad one.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ServerOptions();
        var storeNamed = false;
        for (int i = 0; i < args.Count; i++)
        {
            // --name=value is read as --name value; only the name is ever shown, since a value may hold a password.
            var name = args[i];
            string? attached = null;
            if (name.StartsWith("--", StringComparison.Ordinal) && name.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq)
                (name, attached) = (name[..eq], name[(eq + 1)..]);
            string Value()
            {
                if (attached is not null)
                {
                    var value = attached;
                    attached = null;
                    return value;
                }
                if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--port": options = options with { Port = Number(Value(), "--port", 0, 65535) }; break;
                case "--data-dir": options = options with { DataDirectory = DirectoryPath(Value()) }; break;
                case "--store": options = options with { Store = StoreLocation.Parse(Value()) }; storeNamed = true; break;
                case "--ad-minutes": options = options with { AdMinutes = Number(Value(), "--ad-minutes", 1, 1440) }; break;
                case "--max-connections": options = options with { MaxConnections = Number(Value(), "--max-connections", 1, 1_000_000) }; break;
                case "--idle-seconds": options = options with { IdleTimeout = TimeSpan.FromSeconds(Number(Value(), "--idle-seconds", 1, 3600)) }; break;
                case "--rate-per-client": options = options with { RatePerClient = Number(Value(), "--rate-per-client", 0, 10_000_000) }; break;
                case "--rate-global": options = options with { RateGlobal = Number(Value(), "--rate-global", 0, 10_000_000) }; break;
                case "--quota": options = options with { QuotaBytes = Size(Value(), "--quota") }; break;
                case "--behind-proxy": options = options with { BehindProxy = true }; break;
                case "--log-interval": options = options with { LogInterval = TimeSpan.FromSeconds(Number(Value(), "--log-interval", 1, 86_400)) }; break;
                case "--repair": options = options with { Repair = true }; break;
                case "--list": options = options with { List = true }; break;
                case "--since": options = options with { Since = Time(Value()) }; break;
                case "--limit": options = options with { Limit = Number(Value(), "--limit", 0, int.MaxValue) }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--version": options = options with { ShowVersion = true }; break;
                default: throw new ArgumentException(Unknown(name));
            }
            if (attached is not null) throw new ArgumentException($"{name} takes no value");
        }
        if (!storeNamed && environment(StoreLocation.Variable) is { Length: > 0 } fromEnvironment)
            options = options with { Store = StoreLocation.Parse(fromEnvironment) };
        if ((options.Since is not null || options.Limit is not null) && !options.List)
            throw new ArgumentException("--since and --limit go with --list");
        return options;
    }

    /// <summary>The message for an argument that is no option; one that may hold a password is not repeated.</summary>
    private static string Unknown(string argument)
    {
        var mayHoldSecret = argument.Contains('@', StringComparison.Ordinal) || argument.Contains(':', StringComparison.Ordinal)
            || argument.Contains('=', StringComparison.Ordinal) || argument.Contains("password", StringComparison.OrdinalIgnoreCase);
        if (mayHoldSecret) return "unexpected argument (not shown, as it may hold a password)";
        return argument.StartsWith('-') ? $"unknown option \"{argument}\"" : $"unexpected argument \"{argument}\"";
    }

    private static string DirectoryPath(string text) =>
        text.Length == 0 || text.Contains('\0', StringComparison.Ordinal)
            ? throw new ArgumentException("--data-dir needs the path of a directory")
            : Path.GetFullPath(text);

    private static int Number(string text, string option, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not \"{text}\"");
        return value;
    }

    private static long Size(string text, string option)
    {
        var unit = text.Length > 0 ? char.ToUpperInvariant(text[^1]) : ' ';
        var scale = unit switch { 'K' => 1L << 10, 'M' => 1L << 20, 'G' => 1L << 30, 'T' => 1L << 40, _ => 1L };
        var digits = scale == 1 ? text : text[..^1];
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value > long.MaxValue / scale)
            throw new ArgumentException($"{option} takes a size in bytes, optionally with K, M, G or T (e.g. 500M), not \"{text}\"");
        return value * scale;
    }

    private static DateTimeOffset Time(string text)
    {
        string[] forms = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];
        if (DateTime.TryParseExact(text, forms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
            return new DateTimeOffset(at, TimeSpan.Zero);
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var withOffset))
            return withOffset.ToUniversalTime();
        throw new ArgumentException($"--since takes a UTC date or time such as 2025-03-05 or 2025-03-05T17:00, not \"{text}\"");
    }

    private static string DefaultDataDirectory()
    {
        // On Linux this is $XDG_DATA_HOME, else ~/.local/share.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.CurrentDirectory, ".local-share");
        return Path.Combine(root, "electoral-endpoints");
    }
}
