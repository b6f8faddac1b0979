using System.Text;
using System.Text.Json;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Small named settings kept in one JSON file ("preferences.json") in the data directory: an object of text values.
/// Every change is written at once, replacing the file atomically. A file that cannot be read as such an object is
/// set aside: the store starts from defaults (no values) with one error line, and the next change replaces the file.
/// </summary>
public sealed class PreferenceStore : IRuntimeService<PreferenceStore>
{
    public const string FileName = "preferences.json";
    internal const int MaxFileBytes = 256 * 1024;

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    private readonly object gate = new();
    private Dictionary<string, string>? values;

    private readonly Logger log;

    public PreferenceStore(string path, Logger log)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
    }

    public string FilePath { get; }

    /// <summary>The store of a runtime's data directory (one per runtime: <c>runtime.Service&lt;PreferenceStore&gt;()</c>).</summary>
    public static PreferenceStore Create(Runtime runtime) =>
        new(Path.Combine(runtime.Platform.DataDirectory, FileName), runtime.Log);

    public string? Get(string key)
    {
        lock (gate) return Values.TryGetValue(key, out var v) ? v : null;
    }

    public bool Contains(string key)
    {
        lock (gate) return Values.ContainsKey(key);
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (Values.TryGetValue(key, out var old) && old == value) return;
            Values[key] = value;
            Write();
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            if (Values.Remove(key)) Write();
        }
    }

    private Dictionary<string, string> Values => values ??= Read();

    private Dictionary<string, string> Read()
    {
        if (!File.Exists(FilePath)) return new(StringComparer.Ordinal);
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is larger than {MaxFileBytes / 1024} KiB");
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(FilePath));
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(text, options)
                ?? throw new InvalidDataException("the file holds no settings");
            if (read.Values.Any(v => v is null)) throw new InvalidDataException("a setting has no value");
            return new Dictionary<string, string>(read, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"The preferences file {FilePath} cannot be used ({e.Message}); starting from default preferences");
            return new(StringComparer.Ordinal);
        }
    }

    private void Write()
    {
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(values, options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot write the preferences file {FilePath}: {e.Message}");
        }
    }
}
