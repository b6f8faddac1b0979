using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.EndpointServer;

/// <summary>
/// The server's self-signed TLS certificate for 127.0.0.1. It is made on first start and kept in the data directory:
/// the public certificate (endpoint-cert.pem, the file the program pins) and its private key (endpoint-key.pem,
/// readable by the owner only). A missing, unreadable or nearly expired pair is replaced by a new one.
/// </summary>
public static class ServerCertificate
{
    public const string CertificateFileName = "endpoint-cert.pem";
    public const string KeyFileName = "endpoint-key.pem";
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(5 * 365);
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(7);

    public static string CertificatePath(string dataDirectory) => Path.Combine(dataDirectory, CertificateFileName);

    /// <summary>The stored certificate with its key, or a new one when none is usable; <paramref name="created"/> tells which.</summary>
    public static X509Certificate2 LoadOrCreate(string dataDirectory, out bool created)
    {
        Directory.CreateDirectory(dataDirectory);
        var certificatePath = CertificatePath(dataDirectory);
        var keyPath = Path.Combine(dataDirectory, KeyFileName);
        var stored = TryLoad(certificatePath, keyPath);
        if (stored is not null)
        {
            created = false;
            return stored;
        }
        using var fresh = Create();
        using var key = fresh.GetECDsaPrivateKey()!;
        // Key first: a certificate file on disk always has its key beside it.
        WriteAtomically(keyPath, key.ExportPkcs8PrivateKeyPem(), ownerOnly: true);
        WriteAtomically(certificatePath, fresh.ExportCertificatePem(), ownerOnly: false);
        created = true;
        return Usable(fresh);
    }

    private static X509Certificate2? TryLoad(string certificatePath, string keyPath)
    {
        if (!File.Exists(certificatePath) || !File.Exists(keyPath)) return null;
        try
        {
            using var pair = X509Certificate2.CreateFromPemFile(certificatePath, keyPath);
            var now = DateTime.Now;
            if (now < pair.NotBefore || now + RenewBefore > pair.NotAfter) return null;
            return Usable(pair);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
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

    private static void WriteAtomically(string path, string text, bool ownerOnly)
    {
        var temporary = path + ".tmp-" + Environment.ProcessId;
        File.Delete(temporary); // a leftover would keep its old permissions
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
