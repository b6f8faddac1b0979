using System.Net;
using System.Net.Http;
using System.Security.Authentication;
using System.Text;

namespace Electoral.Engine;

/// <summary>
/// One HTTPS request. It is built on the main thread, sent with <see cref="Send"/>, carried out off the main thread
/// through the shared client, and polled with <see cref="IsDone"/> (a routine waits for it with
/// <c>Wait.Until(request)</c>). Once done, <see cref="Result"/>, <see cref="Error"/>, <see cref="Text"/> and
/// <see cref="StatusCode"/> hold the outcome and never change again. The transfer never throws: every failure ends
/// as a result kind with an error text.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    /// <summary>Replies longer than this are not read; the request ends as a data-processing error.</summary>
    internal const int MaxReplyBytes = 1 << 20;

    /// <summary>Redirects followed at most; the next one ends the request as a protocol error.</summary>
    internal const int MaxRedirects = 3;

    private static readonly Outcome Aborted = new(WebResult.ConnectionError, "Request aborted", "", 0);

    private readonly object gate = new();
    private readonly HttpRequestMessage message;
    private readonly byte[]? body;
    private readonly string? addressProblem;
    private readonly EndpointSettings settings;
    private CancellationTokenSource? cancel;
    private Outcome? outcome;
    private bool sent;
    private volatile bool disposed;

    private WebRequest(HttpRequestMessage message, byte[]? body, string? addressProblem, EndpointSettings settings)
    {
        this.message = message;
        this.body = body;
        this.addressProblem = addressProblem;
        this.settings = settings;
    }

    /// <summary>
    /// Readies, on any thread and ahead of time, the HTTP types the first request is built from (its message, address
    /// and upload), which otherwise load while the main thread builds it. Nothing is sent.
    /// </summary>
    public static void Prepare()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri("https://localhost/"));
        message.Content = new ByteArrayContent([]);
        message.Headers.TryAddWithoutValidation("Accept", "text/plain");
    }

    /// <summary>
    /// A POST request to an HTTPS address, with the body bytes as upload (none when null), trusted and timed by the
    /// settings given (the environment's when none). Nothing is sent until <see cref="Send"/>.
    /// </summary>
    public static WebRequest Post(string url, byte[]? body, EndpointSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        settings ??= EndpointSettings.FromEnvironment();
        string? problem = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            problem = $"Invalid address \"{url}\"";
        else if (uri.Scheme != Uri.UriSchemeHttps)
            problem = $"Not an HTTPS address: \"{url}\"";
        var message = new HttpRequestMessage(HttpMethod.Post, problem is null ? uri : null);
        var upload = body?.ToArray();
        if (upload is not null) message.Content = new ByteArrayContent(upload);
        return new WebRequest(message, upload, problem, settings);
    }

    /// <summary>Sets (or replaces) a header. Content headers such as "Content-Type" go on the upload, exactly as given.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent) throw new InvalidOperationException("Headers cannot change once the request has been sent.");
            try
            {
                bool added;
                if (IsContentHeader(name))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.Remove(name);
                    added = message.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else
                {
                    message.Headers.Remove(name);
                    added = message.Headers.TryAddWithoutValidation(name, value);
                }
                if (!added) throw new ArgumentException($"The header \"{name}\" cannot be set.", nameof(name));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                throw new ArgumentException($"The header \"{name}\" cannot be set: {e.Message}", nameof(name), e);
            }
        }
    }

    /// <summary>Starts the transfer off the main thread and returns this request.</summary>
    public WebRequest Send()
    {
        CancellationToken token;
        TimeSpan limit;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent) throw new InvalidOperationException("This request has already been sent.");
            sent = true;
            if (addressProblem is not null)
            {
                message.Dispose();
                Finish(new Outcome(WebResult.ConnectionError, addressProblem, "", 0));
                return this;
            }
            limit = settings.TimeLimit;
            cancel = new CancellationTokenSource(limit);
            token = cancel.Token;
        }
        _ = Task.Run(() => TransferAsync(limit, token));
        return this;
    }

    public bool IsDone => Volatile.Read(ref outcome) is not null;

    public WebResult Result => Volatile.Read(ref outcome)?.Result ?? WebResult.InProgress;

    /// <summary>The error text of a failed request; null while in progress and after success.</summary>
    public string? Error => Volatile.Read(ref outcome)?.Error;

    /// <summary>The reply body as UTF-8 text; "" while in progress and when there was none.</summary>
    public string Text => Volatile.Read(ref outcome)?.Text ?? "";

    /// <summary>The HTTP status of the reply; 0 while in progress and when no reply came.</summary>
    public long StatusCode => Volatile.Read(ref outcome)?.Status ?? 0;

    /// <summary>Cancels an unfinished transfer. The request then counts as done (aborted) and its outcome never changes.</summary>
    public void Dispose()
    {
        CancellationTokenSource? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Finish(Aborted);
            if (!sent) message.Dispose();
            running = cancel;
        }
        try { running?.Cancel(); }
        catch (ObjectDisposedException) { } // the transfer ended meanwhile
    }

    private async Task TransferAsync(TimeSpan limit, CancellationToken token)
    {
        Outcome result;
        try
        {
            result = await ExchangeAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            result = disposed ? Aborted : new Outcome(WebResult.ConnectionError, $"Request timed out: no complete answer within {limit.TotalSeconds:0.###} s", "", 0);
        }
        catch (Exception e)
        {
            result = new Outcome(WebResult.ConnectionError, DescribeSendFailure(e), "", 0);
        }
        CancellationTokenSource? done;
        lock (gate)
        {
            done = cancel;
            cancel = null;
        }
        try
        {
            message.Dispose();
            done?.Dispose();
        }
        catch (Exception) { } // nothing left to report; the outcome below is what counts
        Finish(result);
    }

    private async Task<Outcome> ExchangeAsync(CancellationToken token)
    {
        var client = SharedHttp.For(settings.PinnedCertificatePath);
        var origin = message.RequestUri!;
        var current = message;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await client.SendAsync(current, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode)) return await OutcomeOfAsync(response, null, settings.Log, token).ConfigureAwait(false);

                var (target, refusal) = Redirection(origin, current.RequestUri!, response, redirects);
                if (refusal is not null) return await OutcomeOfAsync(response, refusal, settings.Log, token).ConfigureAwait(false);
                var next = Repeat(current, target!);
                if (!ReferenceEquals(current, message)) current.Dispose();
                current = next;
            }
        }
        finally
        {
            if (!ReferenceEquals(current, message)) current.Dispose();
        }
    }

    /// <summary>
    /// The outcome of the last answer: its status, its body as text, and the error text of a failure (a refused
    /// redirect gives its own).
    /// </summary>
    private static async Task<Outcome> OutcomeOfAsync(HttpResponseMessage response, string? refusal, Logger? log, CancellationToken token)
    {
        long status = (long)response.StatusCode;
        string text = "";
        string? readProblem = null;
        try
        {
            text = await ReadTextAsync(response.Content, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (ReplyTooLargeException)
        {
            readProblem = $"Reply over {MaxReplyBytes / (1024 * 1024)} MB ignored";
            // The caller may log the outcome as the (empty) reply text: the reason is said here, once.
            log?.Error($"Error: {readProblem} ({response.RequestMessage?.RequestUri?.AbsolutePath})");
        }
        catch (Exception e)
        {
            readProblem = "Cannot read the reply body: " + Chain(e);
        }
        if (refusal is not null) return new Outcome(WebResult.ProtocolError, StatusLine(response) + ": " + refusal, text, status);
        if (!response.IsSuccessStatusCode) return new Outcome(WebResult.ProtocolError, StatusLine(response), text, status);
        if (readProblem is not null) return new Outcome(WebResult.DataProcessingError, readProblem, "", status);
        return new Outcome(WebResult.Success, null, text, status);
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// Where a redirect leads, or why it is not followed. A request keeps its method and body and stays with the
    /// origin it was made for (HTTPS, same host and port): a redirect elsewhere could hand a report to a host nobody
    /// chose. 301, 302, 307 and 308 are followed as they are; 303 asks for a GET of another page, which would change
    /// the method, so the request ends there.
    /// </summary>
    private static (Uri? Target, string? Refusal) Redirection(Uri origin, Uri from, HttpResponseMessage response, int redirectsSoFar)
    {
        if (response.StatusCode == HttpStatusCode.SeeOther)
            return (null, "redirect not followed: it asks for a GET, and a request never changes its method");
        if (response.Headers.Location is not { } location)
            return (null, "redirect not followed: it gives no address");
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        var shown = Shorten(target.OriginalString);
        if (!SameOrigin(origin, target))
            return (null, $"redirect to {shown} not followed: only the same HTTPS origin is followed");
        if (redirectsSoFar >= MaxRedirects)
            return (null, $"redirect to {shown} not followed: more than {MaxRedirects} redirects");
        return (target, null);
    }

    private static bool SameOrigin(Uri origin, Uri target) =>
        target.Scheme == Uri.UriSchemeHttps
        && string.Equals(origin.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)
        && origin.Port == target.Port;

    /// <summary>The same request (method, headers, body) to another address of the same origin.</summary>
    private HttpRequestMessage Repeat(HttpRequestMessage previous, Uri target)
    {
        var next = new HttpRequestMessage(previous.Method, target) { Version = previous.Version, VersionPolicy = previous.VersionPolicy };
        foreach (var header in previous.Headers) next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        if (previous.Content is not null)
        {
            next.Content = new ByteArrayContent(body ?? []);
            foreach (var header in previous.Content.Headers) next.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return next;
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";

    private static async Task<string> ReadTextAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int count;
        while ((count = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (collected.Length + count > MaxReplyBytes) throw new ReplyTooLargeException();
            collected.Write(chunk, 0, count);
        }
        var bytes = collected.GetBuffer().AsSpan(0, (int)collected.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    private void Finish(Outcome result) => Interlocked.CompareExchange(ref outcome, result, null);

    private string DescribeSendFailure(Exception e)
    {
        if (Find<AuthenticationException>(e) is not null)
            return "TLS failure: " + CertificateTrust.DescribeRefusal(settings.PinnedCertificatePath);
        if (e is HttpRequestException http)
        {
            var kind = http.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.SecureConnectionError => "TLS failure",
                HttpRequestError.ResponseEnded => "The server closed the connection without an answer",
                HttpRequestError.InvalidResponse => "The server's answer is not valid HTTP",
                _ => "Request failed",
            };
            return kind + ": " + Chain(e);
        }
        return "Request failed: " + Chain(e);
    }

    /// <summary>The messages of an exception and its causes, without repeats.</summary>
    private static string Chain(Exception e)
    {
        var parts = new List<string>();
        for (var current = e; current is not null; current = current.InnerException)
        {
            var text = current.Message.Trim();
            if (text.Length > 0 && !parts.Any(p => p.Contains(text, StringComparison.Ordinal))) parts.Add(text);
        }
        return string.Join(" - ", parts);
    }

    private static T? Find<T>(Exception e) where T : Exception
    {
        for (var current = e; current is not null; current = current.InnerException)
            if (current is T found) return found;
        return null;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase);

    private sealed record Outcome(WebResult Result, string? Error, string Text, long Status);
}
