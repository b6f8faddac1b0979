using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Electoral.TestSupport;

/// <summary>
/// A real HTTPS server on 127.0.0.1 (a free port) with a test certificate and the routes the test maps. Its public
/// certificate is written to a pin file, so a runtime can trust exactly it through <see cref="Endpoints"/>.
/// </summary>
public sealed class LoopbackTlsServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private readonly string directory;

    private LoopbackTlsServer(WebApplication app, X509Certificate2 certificate, string directory)
    {
        this.app = app;
        this.directory = directory;
        Certificate = certificate;
        PinPath = TestCertificate.WritePublic(certificate, directory);
    }

    public X509Certificate2 Certificate { get; }

    public string BaseAddress { get; private set; } = "";

    /// <summary>The public certificate as PEM, for <see cref="Electoral.Engine.EndpointSettings.PinnedCertificatePath"/>.</summary>
    public string PinPath { get; }

    /// <summary>Settings that send a runtime's requests here and trust this server's certificate.</summary>
    public Electoral.Engine.EndpointSettings Endpoints => new() { BaseAddress = BaseAddress, PinnedCertificatePath = PinPath };

    public string Url(string path) => BaseAddress + path;

    public static LoopbackTlsServer Start(Action<WebApplication> routes, X509Certificate2? certificate = null) =>
        StartAsync(routes, certificate).GetAwaiter().GetResult();

    public static async Task<LoopbackTlsServer> StartAsync(Action<WebApplication> routes, X509Certificate2? certificate = null)
    {
        certificate ??= TestCertificate.Create();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        routes(app);
        var server = new LoopbackTlsServer(app, certificate, Directory.CreateTempSubdirectory("electoral-tls-").FullName);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server.BaseAddress = "https://127.0.0.1:" + new Uri(bound.Replace("[::]", "127.0.0.1")).Port;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await app.StopAsync(stopping.Token); } catch (OperationCanceledException) { }
        await app.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
