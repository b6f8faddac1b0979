using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Electoral.Packages;

/// <summary>
/// Saves a record as one compact JSON object (public fields in declaration order) and loads it back. The text is
/// stored as 7-bit ASCII: every character outside ASCII becomes "?". Both operations finish, completion included,
/// before they return, and never throw for anything found on disk.
/// </summary>
public static class SaveFileService
{
    /// <summary>Files larger than this are not read; a saved record is about a hundred bytes.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    /// <summary>
    /// Writes the record to the path, replacing the file. The bytes go to a temporary file in the same directory
    /// first, which then takes the file's place in one rename, so a crash mid-save leaves the old file whole.
    /// </summary>
    public static void Save<T>(T record, string path, Action<SaveResult, string> completion, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(completion);
        string json;
        try
        {
            json = JsonSerializer.Serialize(record, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            completion(SaveResult.Error, "Serialization Error: " + e.Message);
            return;
        }

        var bytes = ToAscii(json);
        if (encrypt)
        {
            try { ByteScramble.Scramble(bytes); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                completion(SaveResult.Error, "Encryption Error: " + e.Message);
                return;
            }
        }

        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            completion(SaveResult.Error, "File Write Error: " + e.Message);
            return;
        }
        completion(SaveResult.Success, "");
    }

    /// <summary>
    /// Reads the record at the path. Completes with the record and <see cref="SaveResult.Success"/>, or with no record and
    /// <see cref="SaveResult.Error"/> when there is no file, it cannot be read, or its text is not such a record.
    /// Members missing from the text keep the values a new record is constructed with.
    /// </summary>
    public static void Load<T>(string path, Action<T?, SaveResult, string> completion, bool encrypt) where T : class
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!File.Exists(path))
        {
            completion(null, SaveResult.Error, "File does not exists" + " " + path);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            completion(null, SaveResult.Error, "File Read Error: " + e.Message);
            return;
        }

        if (encrypt) ByteScramble.Unscramble(bytes);
        var text = Encoding.ASCII.GetString(bytes);

        T? record;
        string? problem = null;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, options);
            if (record is null) problem = "the file holds no record";
        }
        // Whatever the text holds, parsing ends in one of these; the caller only needs to know it failed.
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            record = null;
            problem = e.Message;
        }

        if (problem is not null) completion(null, SaveResult.Error, "Deserialization Error: " + problem);
        else completion(record, SaveResult.Success, "");
    }

    /// <summary>
    /// The JSON text as ASCII bytes, one per character. A character outside ASCII becomes "?", whether it stands in
    /// the text itself or the serialiser wrote it as a \u escape.
    /// </summary>
    internal static byte[] ToAscii(string json)
    {
        var output = new StringBuilder(json.Length);
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (c == '\\' && i + 1 < json.Length)
            {
                char next = json[i + 1];
                if (next == 'u' && i + 5 < json.Length && int.TryParse(json.AsSpan(i + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out var code) && code >= 0x80)
                {
                    output.Append('?');
                    i += 5;
                    continue;
                }
                output.Append(c).Append(next);
                i++;
                continue;
            }
            output.Append(c);
        }
        return Encoding.ASCII.GetBytes(output.ToString());
    }

    private static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) throw new IOException($"the file is larger than {MaxFileBytes / 1024} KiB");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Writes an object's members in the order they are declared (the serialiser's own order is not promised).</summary>
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
            if (property.AttributeProvider is MemberInfo member) property.Order = member.MetadataToken;
    }
}
