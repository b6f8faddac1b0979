using System.Globalization;
using System.Reflection;

namespace Electoral.EndpointServer;

/// <summary>How the endpoint server runs: its settings from files, the environment and the command line (<see cref="Parse(IReadOnlyList{string})"/>).</summary>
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

    /// <summary>Serve GET /metrics (Prometheus text format).</summary>
    public bool Metrics { get; init; } = true;

    /// <summary>With <see cref="Metrics"/>: serve it on this loopback port instead of the server's own (0 picks a free one).</summary>
    public int? MetricsPort { get; init; }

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
          --metrics on|off|N   GET /metrics on the server's own port (on, the default), nowhere, or on port N
          --repair             set a damaged reports.db aside under a dated name and start a new one
          --list               print the stored win reports and exit
            --since TIME       only reports received at or after TIME (UTC, e.g. 2025-03-05 or 2025-03-05T17:00)
            --limit N          at most N reports
          --help               show this text
          --version            show the server's version
        Every option with a value may also be written --option=value.
        Every option but the last six may also be set in appsettings.json (beside the program, or in the data
        directory), under "Electoral" ({"Electoral": {"Port": 5443, "MaxConnections": 900}}), or in a variable
        ELECTORAL_PORT, ELECTORAL_MAX_CONNECTIONS ...; the command line wins over the variables, the variables over
        the data directory's file, that file over the program's.
        """;

    /// <summary>
    /// Reads the settings: appsettings.json beside the program, then appsettings.json in the data directory, then the
    /// ELECTORAL_* variables, then the command line, each over the one before.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    /// <summary>
    /// Reads the settings; throws <see cref="ArgumentException"/> with a message for the user on a bad command line, and
    /// <see cref="SettingException"/> on a bad setting from a file or the environment. <paramref name="programDirectory"/>
    /// is where the program's own appsettings.json is looked for; null reads none.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, string? programDirectory = null)
    {
        var options = new ServerOptions();
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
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
                case "--behind-proxy": given[name] = "true"; break;
                case "--repair": options = options with { Repair = true }; break;
                case "--list": options = options with { List = true }; break;
                case "--since": options = options with { Since = Time(Value()) }; break;
                case "--limit": options = options with { Limit = Number(Value(), "--limit", 0, int.MaxValue) }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--version": options = options with { ShowVersion = true }; break;
                default:
                    if (!ServerSettings.All.Any(s => s.Option == name && !s.IsSwitch)) throw new ArgumentException(Unknown(name));
                    given[name] = Value();
                    break;
            }
            if (attached is not null) throw new ArgumentException($"{name} takes no value");
        }
        if ((options.Since is not null || options.Limit is not null) && !options.List)
            throw new ArgumentException("--since and --limit go with --list");
        if (options.Help || options.ShowVersion) return options;
        var layers = SettingLayers.Read(programDirectory, given, environment);
        return Apply(options, layers.Bind(), layers);
    }

    /// <summary>Checks each bound setting into the options; a bad one is named as it was written (file, variable or option).</summary>
    private static ServerOptions Apply(ServerOptions options, ServerSettings settings, SettingLayers layers)
    {
        T Read<T>(string option, string text, Func<string, string, T> convert)
        {
            var (name, commandLine) = layers.NameOf(ServerSettings.ForOption(option));
            try
            {
                return convert(text, name);
            }
            catch (ArgumentException e) when (!commandLine && e is not SettingException)
            {
                throw new SettingException(e.Message);
            }
        }
        if (settings.Port is { } port) options = options with { Port = Read("--port", port, (t, n) => Number(t, n, 0, 65535)) };
        if (settings.DataDir is { } directory)
        {
            var from = layers.BaseFor(ServerSettings.ForOption("--data-dir"));
            options = options with { DataDirectory = Read("--data-dir", directory, (t, n) => DirectoryPath(t, n, from)) };
        }
        if (settings.Store is { } store) options = options with { Store = Read("--store", store, StoreSetting) };
        if (settings.AdMinutes is { } minutes) options = options with { AdMinutes = Read("--ad-minutes", minutes, (t, n) => Number(t, n, 1, 1440)) };
        if (settings.MaxConnections is { } connections)
            options = options with { MaxConnections = Read("--max-connections", connections, (t, n) => Number(t, n, 1, 1_000_000)) };
        if (settings.IdleSeconds is { } idle)
            options = options with { IdleTimeout = TimeSpan.FromSeconds(Read("--idle-seconds", idle, (t, n) => Number(t, n, 1, 3600))) };
        if (settings.RatePerClient is { } perClient)
            options = options with { RatePerClient = Read("--rate-per-client", perClient, (t, n) => Number(t, n, 0, 10_000_000)) };
        if (settings.RateGlobal is { } global) options = options with { RateGlobal = Read("--rate-global", global, (t, n) => Number(t, n, 0, 10_000_000)) };
        if (settings.Quota is { } quota) options = options with { QuotaBytes = Read("--quota", quota, Size) };
        if (settings.BehindProxy is { } proxy) options = options with { BehindProxy = Read("--behind-proxy", proxy, Switch) };
        if (settings.LogInterval is { } interval)
            options = options with { LogInterval = TimeSpan.FromSeconds(Read("--log-interval", interval, (t, n) => Number(t, n, 1, 86_400))) };
        if (settings.Metrics is { } metrics)
        {
            var (on, metricsPort) = Read("--metrics", metrics, MetricsSetting);
            options = options with { Metrics = on, MetricsPort = metricsPort };
        }
        return options;
    }

    /// <summary>The message for an argument that is no option; one that may hold a password is not repeated.</summary>
    private static string Unknown(string argument)
    {
        if (MayHoldSecret(argument)) return "unexpected argument (not shown, as it may hold a password)";
        return argument.StartsWith('-') ? $"unknown option \"{argument}\"" : $"unexpected argument \"{argument}\"";
    }

    private static bool MayHoldSecret(string text) =>
        text.Contains('@', StringComparison.Ordinal) || text.Contains(':', StringComparison.Ordinal)
        || text.Contains('=', StringComparison.Ordinal) || text.Contains("password", StringComparison.OrdinalIgnoreCase);

    /// <summary>The end of a message about a bad value: the value itself, unless it may hold a password.</summary>
    private static string Not(string text) => MayHoldSecret(text) ? " (the value is not shown, as it may hold a password)" : $", not \"{text}\"";

    private static StoreLocation StoreSetting(string text, string name)
    {
        try
        {
            return StoreLocation.Parse(text);
        }
        catch (ArgumentException e) when (name != "--store")
        {
            throw new ArgumentException(e.Message.Replace("--store", name, StringComparison.Ordinal));
        }
    }

    private static string DirectoryPath(string text, string name, string from) =>
        text.Length == 0 || text.Contains('\0', StringComparison.Ordinal)
            ? throw new ArgumentException($"{name} needs the path of a directory")
            : Path.GetFullPath(text, from);

    private static int Number(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}{Not(text)}");
        return value;
    }

    private static long Size(string text, string name)
    {
        var unit = text.Length > 0 ? char.ToUpperInvariant(text[^1]) : ' ';
        var scale = unit switch { 'K' => 1L << 10, 'M' => 1L << 20, 'G' => 1L << 30, 'T' => 1L << 40, _ => 1L };
        var digits = scale == 1 ? text : text[..^1];
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value > long.MaxValue / scale)
            throw new ArgumentException($"{name} takes a size in bytes, optionally with K, M, G or T (e.g. 500M){Not(text)}");
        return value * scale;
    }

    private static bool Switch(string text, string name) => text.ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => throw new ArgumentException($"{name} takes true or false{Not(text)}"),
    };

    private static (bool On, int? Port) MetricsSetting(string text, string name)
    {
        switch (text.ToLowerInvariant())
        {
            case "on" or "true": return (true, null);
            case "off" or "false": return (false, null);
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new ArgumentException($"{name} takes on, off or a port number from 0 to 65535{Not(text)}");
        return (true, port);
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

    internal static string DefaultDataDirectory()
    {
        // On Linux this is $XDG_DATA_HOME, else ~/.local/share.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.CurrentDirectory, ".local-share");
        return Path.Combine(root, "electoral-endpoints");
    }
}
