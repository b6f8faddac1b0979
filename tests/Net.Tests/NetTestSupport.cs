using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Net.Tests;

internal static class Waiting
{
    /// <summary>Polls the request the way the routine scheduler does, until it is done.</summary>
    public static async Task<WebRequest> DoneAsync(WebRequest request, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the request did not finish");
            await Task.Delay(10);
        }
        return request;
    }
}

/// <summary>One HTTPS server whose certificate the tests pin in their endpoint settings.</summary>
public sealed class PinnedServerFixture : IAsyncLifetime
{
    internal LoopbackServer Server { get; private set; } = null!;

    public string Directory { get; } = Path.Combine(Path.GetTempPath(), "electoral-net-tests-" + Guid.NewGuid().ToString("N"));

    public string PinPath { get; private set; } = "";

    public async Task InitializeAsync()
    {
        System.IO.Directory.CreateDirectory(Directory);
        Server = await LoopbackServer.StartAsync();
        PinPath = TestCertificate.WritePublic(Server.Certificate, Directory);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }
}
