using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Electoral.EndpointServer;

/// <summary>
/// Runs before TLS on each connection and looks at its first byte without taking it. A TLS client opens with a
/// handshake record (0x16); anything else is a peer that speaks no TLS, typically plain HTTP to an https port. It
/// gets a plain-text answer saying so, instead of a failed handshake that reads like a certificate problem, and
/// the server counts it rather than logging a handshake error for each.
/// </summary>
public static class PlainTextGuard
{
    private const byte TlsHandshakeRecord = 0x16;

    public static Func<ConnectionDelegate, ConnectionDelegate> Create(TimeSpan firstByteTimeout, ServerLog log) => next => async connection =>
    {
        ReadResult result;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed))
        {
            timeout.CancelAfter(firstByteTimeout);
            try
            {
                result = await connection.Transport.Input.ReadAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                return; // sent nothing within the handshake time: dropped like a stalled handshake
            }
            catch (IOException)
            {
                return;
            }
        }
        if (result.Buffer.IsEmpty)
        {
            connection.Transport.Input.AdvanceTo(result.Buffer.Start);
            return;
        }
        var first = result.Buffer.FirstSpan[0];
        connection.Transport.Input.AdvanceTo(result.Buffer.Start);
        if (first == TlsHandshakeRecord)
        {
            await next(connection);
            return;
        }
        log.Fault("connections that spoke no TLS", "a peer sent plain text to the HTTPS port and was told to use https://");
        try
        {
            await connection.Transport.Output.WriteAsync(Answer);
            await connection.Transport.Output.FlushAsync();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ConnectionResetException) { }
    };

    private static readonly byte[] Answer = MakeAnswer();

    private static byte[] MakeAnswer()
    {
        const string text = "This server speaks HTTPS only: the request was sent without TLS. Use an https:// address.\n";
        return Encoding.ASCII.GetBytes(
            "HTTP/1.1 400 Bad Request\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n"
            + $"Content-Length: {Encoding.ASCII.GetByteCount(text)}\r\n\r\n{text}");
    }
}
