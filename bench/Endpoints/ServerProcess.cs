using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Electoral.EndpointServer.Bench;

/// <summary>One endpoint server as its own process, on a free loopback port, with limits and quota off.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, int port, string dataDirectory)
    {
        this.process = process;
        Port = port;
        DataDirectory = dataDirectory;
    }

    public int Port { get; }

    public int ProcessId => process.Id;

    public string DataDirectory { get; }

    public string Url => $"https://127.0.0.1:{Port}";

    public string CertificatePath => Path.Combine(DataDirectory, ServerCertificate.CertificateFileName);

    /// <summary>Starts the server; <paramref name="store"/> goes in through ELECTORAL_STORE, so no password is on a command line.</summary>
    public static async Task<ServerProcess> StartAsync(string? store, params string[] extra)
    {
        var port = FreePort();
        var dataDirectory = Path.Combine(Path.GetTempPath(), "electoral-endpoints-bench", Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Electoral.Endpoints.dll"), "--port", port.ToString(), "--data-dir", dataDirectory,
                     "--rate-per-client", "0", "--rate-global", "0", "--quota", "0", "--log-interval", "3600" })
            start.ArgumentList.Add(a);
        foreach (var a in extra) start.ArgumentList.Add(a);
        start.Environment[StoreLocation.Variable] = store ?? "sqlite";
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource();
        process.OutputDataReceived += (_, line) => { if (line.Data?.Contains("listening on", StringComparison.Ordinal) == true) listening.TrySetResult(); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { Length: > 0 }) Console.Error.WriteLine("server: " + line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (started != listening.Task)
        {
            if (!process.HasExited) process.Kill();
            throw new InvalidOperationException("the endpoint server did not start");
        }
        return new ServerProcess(process, port, dataDirectory);
    }

    /// <summary>SIGKILL: no shutdown of any kind.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
