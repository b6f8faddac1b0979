using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.TestSupport;

/// <summary>Self-signed server certificates for 127.0.0.1, made fresh by the tests that need one.</summary>
public static class TestCertificate
{
    public static X509Certificate2 Create(string name = "electoral-test", int validDays = 60)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(validDays));
        // A round trip through PKCS#12 gives a certificate whose key the TLS stack can use on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>Writes the public certificate (no key) as PEM or DER and returns the file path.</summary>
    public static string WritePublic(X509Certificate2 certificate, string directory, bool pem = true)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, $"pin-{Guid.NewGuid():N}.{(pem ? "pem" : "der")}");
        if (pem) File.WriteAllText(path, certificate.ExportCertificatePem());
        else File.WriteAllBytes(path, certificate.RawData);
        return path;
    }
}
