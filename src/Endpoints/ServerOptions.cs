using System.Globalization;

namespace Electoral.EndpointServer;

/// <summary>How the endpoint server runs, from its command line.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5443;
    public const int DefaultAdMinutes = 3;

    /// <summary>Loopback port to serve HTTPS on; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Where the certificate, its key and the report database live.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Minutes the ad-time endpoint answers.</summary>
    public int AdMinutes { get; init; } = DefaultAdMinutes;

    /// <summary>Print the stored reports and exit instead of serving.</summary>
    public bool List { get; init; }

    public bool Help { get; init; }

    /// <summary>Request and startup logging on the console; tests switch it off.</summary>
    public bool ConsoleLogging { get; init; } = true;

    public const string Usage = """
        Electoral endpoints: the HTTPS server for win reports, ad time and the privacy policy.

        Usage: dotnet run --project src/Endpoints -- [options]
          --port N          loopback port to serve on (default 5443; 0 picks a free port)
          --data-dir PATH   where the certificate and reports.db are kept
                            (default: the user's data directory + electoral-endpoints)
          --ad-minutes N    minutes answered by /get_ElectionAdTime (default 3, 1 to 1440)
          --list            print the stored win reports and exit
          --help            show this text
        """;

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a message for the user on a bad one.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--port": options = options with { Port = Number(Value(), "--port", 0, 65535) }; break;
                case "--data-dir": options = options with { DataDirectory = Path.GetFullPath(Value()) }; break;
                case "--ad-minutes": options = options with { AdMinutes = Number(Value(), "--ad-minutes", 1, 1440) }; break;
                case "--list": options = options with { List = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                default: throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }
        return options;
    }

    private static int Number(string text, string option, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{option} takes a whole number from {min} to {max}, not \"{text}\"");
        return value;
    }

    private static string DefaultDataDirectory()
    {
        // On Linux this is $XDG_DATA_HOME, else ~/.local/share.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.CurrentDirectory, ".local-share");
        return Path.Combine(root, "electoral-endpoints");
    }
}
