using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Electoral.EndpointServer;

namespace Electoral.Reports.Tests;

/// <summary>A self-signed certificate for 127.0.0.1 made by the test, shared by the endpoint server and the stub server.</summary>
internal static class TestCertificate
{
    public static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=electoral-report-tests", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Longer than the server's renewal margin, so it keeps this certificate instead of making its own.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(60));
        // A round trip through PKCS#12 gives a certificate whose key the TLS stack can use on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>Puts the certificate and its key where the endpoint server looks for its own.</summary>
    public static void PlaceInDataDirectory(X509Certificate2 certificate, string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        using var key = certificate.GetECDsaPrivateKey()!;
        File.WriteAllText(Path.Combine(dataDirectory, ServerCertificate.KeyFileName), key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(ServerCertificate.CertificatePath(dataDirectory), certificate.ExportCertificatePem());
    }
}
