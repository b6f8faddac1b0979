using System.Text;
using Microsoft.Extensions.Configuration;

namespace Electoral.EndpointServer;

/// <summary>
/// The server's settings as written in the <c>Electoral</c> section of the configuration, before they are checked:
/// each is the text given for it (a JSON number or true/false arrives as its text). <see cref="ServerOptions.Parse(IReadOnlyList{string})"/>
/// binds this from the layered configuration and turns it into <see cref="ServerOptions"/>.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Electoral";
    public const string FileName = "appsettings.json";

    /// <summary>Every setting: its key in the section and its command-line option; the variable is derived from the option.</summary>
    public static readonly IReadOnlyList<Setting> All =
    [
        new("Port", "--port"), new("DataDir", "--data-dir"), new("Store", "--store"), new("AdMinutes", "--ad-minutes"),
        new("MaxConnections", "--max-connections"), new("IdleSeconds", "--idle-seconds"), new("RatePerClient", "--rate-per-client"),
        new("RateGlobal", "--rate-global"), new("Quota", "--quota"), new("BehindProxy", "--behind-proxy", IsSwitch: true),
        new("LogInterval", "--log-interval"), new("Metrics", "--metrics"),
    ];

    public string? Port { get; set; }
    public string? DataDir { get; set; }
    public string? Store { get; set; }
    public string? AdMinutes { get; set; }
    public string? MaxConnections { get; set; }
    public string? IdleSeconds { get; set; }
    public string? RatePerClient { get; set; }
    public string? RateGlobal { get; set; }
    public string? Quota { get; set; }
    public string? BehindProxy { get; set; }
    public string? LogInterval { get; set; }
    public string? Metrics { get; set; }

    public static Setting ForOption(string option) => All.FirstOrDefault(s => s.Option == option)
        ?? throw new ArgumentOutOfRangeException(nameof(option), option, "no such setting");
}

/// <summary>One setting, in its three spellings: <c>Electoral:MaxConnections</c>, <c>ELECTORAL_MAX_CONNECTIONS</c>, <c>--max-connections</c>.</summary>
public sealed record Setting(string Key, string Option, bool IsSwitch = false)
{
    public string Path => ServerSettings.Section + ":" + Key;

    public string Variable => "ELECTORAL_" + Option[2..].Replace('-', '_').ToUpperInvariant();
}

/// <summary>A setting from a settings file or the environment that cannot be used; one line, and no usage text.</summary>
public sealed class SettingException(string message) : ArgumentException(message);

/// <summary>
/// The layers of configuration, lowest first: appsettings.json beside the program, appsettings.json in the data
/// directory, ELECTORAL_* variables, the command line. Each layer remembers how it names a setting, so a bad value
/// is reported in the spelling the user wrote it in.
/// </summary>
internal sealed class SettingLayers
{
    /// <summary>Settings files are small; anything larger is not one of ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly List<(IConfigurationSource Source, Func<Setting, string> Name, bool CommandLine)> layers = [];

    public IConfigurationRoot Root { get; private set; } = new ConfigurationBuilder().Build();

    public static SettingLayers Read(string? programDirectory, IReadOnlyDictionary<string, string> commandLine, Func<string, string?> environment)
    {
        var variables = new Dictionary<string, string?>();
        foreach (var setting in ServerSettings.All)
            if (environment(setting.Variable) is { Length: > 0 } value) variables[setting.Path] = value;
        var arguments = commandLine.ToDictionary(pair => ServerSettings.ForOption(pair.Key).Path, pair => (string?)pair.Value);

        // The data directory's own file can only be found once the other layers have said where the directory is.
        var outer = new SettingLayers();
        if (programDirectory is not null) outer.AddFile(System.IO.Path.Combine(programDirectory, ServerSettings.FileName), required: false);
        outer.AddMemory(variables, s => s.Variable, commandLine: false);
        outer.AddMemory(arguments, s => s.Option, commandLine: true);
        outer.Build();
        var dataDirectory = outer.DataDirectory() ?? ServerOptions.DefaultDataDirectory();

        var layers = new SettingLayers();
        if (programDirectory is not null) layers.AddFile(System.IO.Path.Combine(programDirectory, ServerSettings.FileName), required: false);
        // A data directory that is missing or is no directory is named by the start itself, with its own line.
        if (ServerFiles.Look(dataDirectory).Kind == PathKind.Directory)
        {
            var own = System.IO.Path.Combine(dataDirectory, ServerSettings.FileName);
            if (layers.AddFile(own, required: false) is { } file && file.TryGet(ServerSettings.ForOption("--data-dir").Path, out _))
                throw new SettingException($"Electoral:DataDir cannot be set in {own}, the data directory's own settings file");
        }
        layers.AddMemory(variables, s => s.Variable, commandLine: false);
        layers.AddMemory(arguments, s => s.Option, commandLine: true);
        layers.Build();
        return layers;
    }

    /// <summary>The settings, bound through the configuration binder.</summary>
    public ServerSettings Bind() => Root.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();

    /// <summary>How the layer that gave a setting its value names it, and whether that is the command line.</summary>
    public (string Name, bool CommandLine) NameOf(Setting setting)
    {
        for (var i = layers.Count - 1; i >= 0; i--)
            if (Has(setting, i)) return (layers[i].Name(setting), layers[i].CommandLine);
        return (setting.Option, true);
    }

    /// <summary>The directory a relative DataDir is taken from: the settings file's own directory, else the current one.</summary>
    public string BaseFor(Setting setting)
    {
        var (name, commandLine) = NameOf(setting);
        var marker = " in ";
        var at = name.IndexOf(marker, StringComparison.Ordinal);
        return commandLine || at < 0 ? Environment.CurrentDirectory : System.IO.Path.GetDirectoryName(name[(at + marker.Length)..])!;
    }

    private string? DataDirectory()
    {
        var setting = ServerSettings.ForOption("--data-dir");
        var text = Bind().DataDir;
        if (text is null) return null;
        if (text.Length == 0 || text.Contains('\0', StringComparison.Ordinal)) return null; // refused with its line when the options are checked
        return System.IO.Path.GetFullPath(text, BaseFor(setting));
    }

    private bool Has(Setting setting, int layer) => Root.Providers.ElementAt(layer).TryGet(setting.Path, out _);

    private void AddMemory(Dictionary<string, string?> values, Func<Setting, string> name, bool commandLine) =>
        layers.Add((new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource { InitialData = values }, name, commandLine));

    /// <summary>Adds a settings file when it is there, and returns what it holds; null when it is not there. Only a small regular file is read.</summary>
    private IConfigurationProvider? AddFile(string path, bool required)
    {
        var state = ServerFiles.Look(path);
        if (state.Kind == PathKind.Missing && !required) return null;
        if (state.IsRefused) throw new SettingException($"cannot read the settings file {path}: {state.Reason}");
        if (state.Kind != PathKind.Regular) throw new SettingException($"the settings file {path} is {state.Noun}, not a file");
        byte[]? bytes;
        try
        {
            using var handle = ServerFiles.OpenRegularForReading(path);
            bytes = ServerFiles.ReadAtMost(handle, MaxFileBytes);
        }
        catch (CannotUseFileException e)
        {
            throw new SettingException($"cannot read the settings file {path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingException($"cannot read the settings file {path}: {ServerFiles.WhyRefused(System.IO.Path.GetDirectoryName(path)!, e)}");
        }
        if (bytes is null) throw new SettingException($"the settings file {path} is larger than {MaxFileBytes / 1024} KiB");
        var source = new Microsoft.Extensions.Configuration.Json.JsonStreamConfigurationSource { Stream = new MemoryStream(bytes) };
        layers.Add((source, s => $"{s.Path} in {path}", false));
        // Read now, so a file that is no JSON is named; and a key in the section that is no setting is a typing mistake.
        IConfigurationProvider provider;
        try
        {
            provider = source.Build(new ConfigurationBuilder());
            provider.Load();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            throw new SettingException($"the settings file {path} is not valid JSON: {ServerFiles.OneLine((e.InnerException ?? e).Message)}");
        }
        source.Stream = new MemoryStream(bytes);
        foreach (var key in provider.GetChildKeys([], ServerSettings.Section).Distinct(StringComparer.OrdinalIgnoreCase))
        {
            if (!ServerSettings.All.Any(s => s.Key.Equals(key, StringComparison.OrdinalIgnoreCase)))
                throw new SettingException($"{ServerSettings.Section}:{Shown(key)} in {path} is no setting (they are {string.Join(", ", ServerSettings.All.Select(s => s.Key))})");
            if (provider.GetChildKeys([], ServerSettings.Section + ":" + key).Any())
                throw new SettingException($"{ServerSettings.Section}:{Shown(key)} in {path} takes a single value, not an object or a list");
        }
        return provider;
    }

    private void Build()
    {
        var builder = new ConfigurationBuilder();
        foreach (var (source, _, _) in layers) builder.Add(source);
        Root = builder.Build();
    }

    /// <summary>A name from a file, with anything that is not plain text left out.</summary>
    private static string Shown(string key)
    {
        var text = new StringBuilder();
        foreach (var c in key) text.Append(char.IsLetterOrDigit(c) || c is '_' or '-' ? c : '?');
        return text.ToString();
    }
}
