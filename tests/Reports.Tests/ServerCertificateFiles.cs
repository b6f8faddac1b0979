using System.Security.Cryptography.X509Certificates;
using Electoral.EndpointServer;

namespace Electoral.Reports.Tests;

/// <summary>Where the endpoint server finds its certificate: the test puts its own there, shared with the stub server.</summary>
internal static class ServerCertificateFiles
{
    /// <summary>Puts the certificate and its key where the endpoint server looks for its own.</summary>
    public static void PlaceInDataDirectory(X509Certificate2 certificate, string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        using var key = certificate.GetECDsaPrivateKey()!;
        File.WriteAllText(Path.Combine(dataDirectory, ServerCertificate.KeyFileName), key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(ServerCertificate.CertificatePath(dataDirectory), certificate.ExportCertificatePem());
    }
}
