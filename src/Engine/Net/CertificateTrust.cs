using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.Engine;

/// <summary>
/// Decides whether a server's TLS certificate is trusted. A certificate the system trusts for the host is always
/// accepted. The one extra certificate that may be accepted is the pinned one (a local server's self-signed
/// certificate named by <see cref="EndpointSettings.PinnedCertificatePath"/>), and only when the server presents exactly that
/// certificate within its validity period. Nothing else gets through.
/// </summary>
internal static class CertificateTrust
{
    private static readonly object gate = new();
    private static PinnedFile? cached;

    internal static bool Accept(X509Certificate? presented, SslPolicyErrors errors, string? pinnedPath)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (presented is null || (errors & SslPolicyErrors.RemoteCertificateNotAvailable) != 0) return false;
        var pinned = LoadPinned(pinnedPath, out _);
        if (pinned is null) return false;
        if (!presented.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData)) return false;
        var now = DateTime.Now;
        return now >= pinned.NotBefore && now <= pinned.NotAfter;
    }

    /// <summary>Why a certificate the system does not trust was refused, for the request's error text.</summary>
    internal static string DescribeRefusal(string? path)
    {
        if (path is null)
            return $"the server's certificate is not trusted and no certificate is pinned ({EndpointSettings.PinnedCertificateVariable} is not set)";
        var pinned = LoadPinned(path, out var problem);
        if (pinned is null) return $"the server's certificate is not trusted and the pinned certificate cannot be read: {problem}";
        var now = DateTime.Now;
        if (now < pinned.NotBefore || now > pinned.NotAfter)
            return $"the server's certificate is not trusted and the pinned certificate {path} is outside its validity period";
        return $"the server's certificate is not trusted and is not the pinned certificate {path}";
    }

    /// <summary>The pinned certificate, reloaded when the setting or the file changes; null when none is usable.</summary>
    internal static X509Certificate2? LoadPinned(string? path, out string? problem)
    {
        problem = null;
        if (path is null) return null;
        lock (gate)
        {
            try
            {
                var info = new FileInfo(path);
                if (Directory.Exists(path)) { problem = $"{path}: it is a directory, not a regular file"; return null; }
                if (!info.Exists) { problem = $"{path} does not exist"; return null; }
                var stamp = (info.FullName, info.LastWriteTimeUtc, info.Length);
                if (cached is { } c && c.Stamp == stamp) return c.Certificate;
                var certificate = Read(info.FullName);
                cached = new PinnedFile(stamp, certificate);
                return certificate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
            {
                cached = null;
                problem = $"{path}: {e.Message}";
                return null;
            }
        }
    }

    /// <summary>Reads a certificate file, PEM ("-----BEGIN CERTIFICATE-----") or DER.</summary>
    internal static X509Certificate2 Read(string path)
    {
        // Read within a limit and only from a regular file: a FIFO or a device in its place never holds a request.
        var read = RegularFile.Read(path, 1 << 20);
        if (read.Status == FileReadStatus.Missing) throw new FileNotFoundException($"{path} does not exist", path);
        if (read.Status == FileReadStatus.Unreadable) throw new IOException(read.Problem.StartsWith("it is larger", StringComparison.Ordinal) ? "the file is too large to be a certificate" : read.Problem);
        var bytes = read.Bytes;
        var text = System.Text.Encoding.ASCII.GetString(bytes);
        return text.Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal)
            ? X509Certificate2.CreateFromPem(text)
            : X509CertificateLoader.LoadCertificate(bytes);
    }

    private sealed record PinnedFile((string Path, DateTime Written, long Length) Stamp, X509Certificate2 Certificate);
}
