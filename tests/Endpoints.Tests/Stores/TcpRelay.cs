using System.Net;
using System.Net.Sockets;

namespace Electoral.EndpointServer.Tests;

/// <summary>
/// A loopback relay in front of the database that a test can cut (every relayed connection closed, new ones
/// refused) and restore on the same port: the database going away and coming back, without stopping it.
/// </summary>
internal sealed class TcpRelay : IAsyncDisposable
{
    private readonly int target;
    private readonly List<TcpClient> open = [];
    private TcpListener? listener;
    private Task accepting = Task.CompletedTask;

    public TcpRelay(int target)
    {
        this.target = target;
        Port = Listen(0);
    }

    public int Port { get; }

    public void Cut()
    {
        listener?.Stop();
        listener = null;
        lock (open)
        {
            foreach (var client in open) client.Dispose();
            open.Clear();
        }
    }

    public void Restore() => Listen(Port);

    public async ValueTask DisposeAsync()
    {
        Cut();
        try { await accepting; } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private int Listen(int port)
    {
        var started = new TcpListener(IPAddress.Loopback, port);
        started.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        started.Start();
        listener = started;
        accepting = AcceptAsync(started);
        return ((IPEndPoint)started.LocalEndpoint).Port;
    }

    private async Task AcceptAsync(TcpListener from)
    {
        while (true)
        {
            TcpClient inbound;
            try { inbound = await from.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(IPAddress.Loopback, target); }
            catch (SocketException) { inbound.Dispose(); outbound.Dispose(); continue; }
            lock (open) { open.Add(inbound); open.Add(outbound); }
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        from.Dispose();
        to.Dispose();
    }
}
