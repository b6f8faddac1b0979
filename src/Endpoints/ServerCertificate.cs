using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.EndpointServer;

/// <summary>
/// The server's self-signed TLS certificate for 127.0.0.1. It is made on first start and kept in the data directory:
/// the public certificate (endpoint-cert.pem, the file the program pins) and its private key (endpoint-key.pem,
/// readable by the owner only). A missing or nearly expired pair is replaced by a new one. Anything else at those
/// names that is not a usable pair (a file that may not be read, a damaged or foreign file, a directory, a FIFO, a
/// link to nothing) stops the start with <see cref="CannotUseFileException"/> and is left as it is.
/// </summary>
public static class ServerCertificate
{
    public const string CertificateFileName = "endpoint-cert.pem";
    public const string KeyFileName = "endpoint-key.pem";
    private const int MaxFileBytes = 64 * 1024;
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(5 * 365);
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(7);

    public static string CertificatePath(string dataDirectory) => Path.Combine(dataDirectory, CertificateFileName);

    /// <summary>The stored certificate with its key, or a new one when none is there; <paramref name="created"/> tells which.</summary>
    public static X509Certificate2 LoadOrCreate(string dataDirectory, out bool created)
    {
        var certificatePath = CertificatePath(dataDirectory);
        var keyPath = Path.Combine(dataDirectory, KeyFileName);
        var certificateText = ReadPem(certificatePath, "certificate");
        var keyText = ReadPem(keyPath, "certificate key");
        if (certificateText is not null && keyText is not null && Load(certificatePath, certificateText, keyPath, keyText) is { } stored)
        {
            created = false;
            return stored;
        }
        using var fresh = Create();
        using var key = fresh.GetECDsaPrivateKey()!;
        WritePair(dataDirectory, (keyPath, key.ExportPkcs8PrivateKeyPem(), true), (certificatePath, fresh.ExportCertificatePem(), false));
        created = true;
        return Usable(fresh);
    }

    /// <summary>The text of a certificate file; null when there is none. Only a small regular file is read, without waiting.</summary>
    private static string? ReadPem(string path, string what)
    {
        CannotUseFileException Refused(string why) => new($"cannot use the {what} {path}: {why}. Nothing was changed.");

        var state = ServerFiles.Look(path);
        if (state.Kind == PathKind.Missing) return null;
        if (state.IsRefused) throw Refused(state.Reason);
        if (state.Kind != PathKind.Regular) throw Refused($"it is {state.Noun}, not a file");
        byte[]? bytes;
        try
        {
            using var handle = ServerFiles.OpenRegularForReading(path);
            bytes = ServerFiles.ReadAtMost(handle, MaxFileBytes);
        }
        catch (CannotUseFileException e)
        {
            throw Refused(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(ServerFiles.WhyRefused(Path.GetDirectoryName(path)!, e));
        }
        return bytes is null
            ? throw Refused($"it is larger than {MaxFileBytes / 1024} KiB, so it is no certificate file of ours")
            : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The stored pair, or null when it is near its end and is to be renewed; a pair that cannot be used stops the start.</summary>
    private static X509Certificate2? Load(string certificatePath, string certificateText, string keyPath, string keyText)
    {
        try
        {
            using var pair = X509Certificate2.CreateFromPem(certificateText, keyText);
            var now = DateTime.Now;
            if (now < pair.NotBefore || now + RenewBefore > pair.NotAfter) return null;
            return Usable(pair);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new CannotUseFileException(
                $"the certificate {certificatePath} and its key {keyPath} are not a usable pair ({ServerFiles.OneLine(e.Message)}). Nothing was changed. Put back the pair that was there, or move both away to have a new one made.", e);
        }
    }

    private static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Electoral endpoints (127.0.0.1)", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddMinutes(-5), now + Lifetime);
    }

    // A round trip through PKCS#12 gives a certificate whose key the TLS stack can use on every platform.
    private static X509Certificate2 Usable(X509Certificate2 withKey) =>
        X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);

    /// <summary>
    /// Writes each file under a temporary name first, then renames them into place, key first: a full disk or a
    /// refused write leaves the stored files as they were, and a certificate on disk always has its key beside it.
    /// </summary>
    private static void WritePair(string directory, params (string Path, string Text, bool OwnerOnly)[] files)
    {
        var temporaries = new List<string>();
        try
        {
            foreach (var (path, text, ownerOnly) in files)
            {
                var temporary = path + ".tmp-" + Environment.ProcessId;
                File.Delete(temporary); // a leftover would keep its old permissions; a link there is removed, never followed
                temporaries.Add(temporary);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var stream = new FileStream(temporary, options);
                using var writer = new StreamWriter(stream);
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            foreach (var ((path, _, _), temporary) in files.Zip(temporaries)) File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var temporary in temporaries)
                try { File.Delete(temporary); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw new CannotUseFileException(
                $"cannot write the certificate {files[^1].Path} and its key: {ServerFiles.WhyRefused(directory, e)}. Nothing was changed.", e);
        }
    }
}
