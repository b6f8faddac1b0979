using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Net.Http.Headers;

namespace Electoral.EndpointServer;

/// <summary>What the report handler works with: the store, the rate limits, the log, the metrics and the quota.</summary>
public sealed record ReportServices(IReportStore Store, ReportLimits Limits, ServerLog Log, EndpointMetrics Metrics, StoreQuota Quota);

/// <summary>The store's size as last measured against its quota; 0 switches the quota off.</summary>
public sealed class StoreQuota(long limitBytes)
{
    private long bytes;
    private volatile bool over;

    public long LimitBytes { get; } = limitBytes;

    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>The store had reached its quota when it was last measured.</summary>
    public bool IsOver => over;

    public void Measured(long size)
    {
        Interlocked.Exchange(ref bytes, size);
        over = LimitBytes > 0 && size >= LimitBytes;
    }
}

/// <summary>The minutes /get_ElectionAdTime answers, as sent.</summary>
public sealed record AdTime(string Minutes)
{
    public AdTime(int minutes)
        : this(minutes.ToString(CultureInfo.InvariantCulture))
    {
    }
}

/// <summary>
/// The handlers of the server's routes. Each takes what it needs as parameters and returns a typed result, so it can
/// be called directly; the replies are the plain texts the map reads.
/// </summary>
public static class EndpointHandlers
{
    /// <summary>The largest win-report body accepted.</summary>
    public const int MaxReportBytes = 4096;

    /// <summary>Maps the routes onto the handlers.</summary>
    public static RouteGroupBuilder MapEndpoints(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("");
        group.MapPost("/AddEvent", AddEventAsync);
        group.MapPost("/get_ElectionAdTime", AdMinutes);
        group.MapMethods("/privacypolicy.html", [HttpMethods.Get, HttpMethods.Head], Privacy);
        return group;
    }

    /// <summary>POST /AddEvent: stores one win report; "ok" only once it is committed.</summary>
    public static async Task<Results<ContentHttpResult, EmptyHttpResult>> AddEventAsync(HttpContext context, [FromServices] ReportServices services)
    {
        var received = DateTimeOffset.UtcNow;
        var (store, limits, log, metrics, quota) = services;
        var request = context.Request;
        if (!limits.TryAdmit(context.Connection.RemoteIpAddress, out var wait))
        {
            log.RateLimited();
            metrics.Refused(Refusal.RateLimited);
            context.Response.Headers.RetryAfter = ReportLimits.Header(wait);
            return TypedResults.Text("too many reports: try again later", statusCode: 429);
        }
        if (!IsJson(request.ContentType))
            return Malformed(services, "the content type must be application/json");
        if (request.ContentLength > MaxReportBytes)
            return Malformed(services, $"the body is larger than {MaxReportBytes} bytes");
        byte[]? body;
        try
        {
            body = await ReadAtMostAsync(request.Body, MaxReportBytes, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            log.Fault("report bodies that arrived too slowly or broke off", e.Message);
            metrics.Refused(Refusal.Malformed);
            return TypedResults.Text("bad report: the body did not arrive in time", statusCode: 400);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            log.Fault("reports abandoned by the client", e.Message);
            return TypedResults.Empty;
        }
        if (body is null)
            return Malformed(services, $"the body is larger than {MaxReportBytes} bytes");
        if (!EventReport.TryParse(body, out var report, out var problem))
            return Malformed(services, problem);
        if (quota.IsOver)
        {
            log.OverQuota(quota.Bytes, quota.LimitBytes);
            metrics.Refused(Refusal.OverQuota);
            return TypedResults.Text("not stored: the report store is full", statusCode: 507);
        }
        var started = Stopwatch.GetTimestamp();
        try
        {
            // Deliberately not tied to the request: once accepted, a report is stored even if the client goes away.
            await store.AddAsync(report, received);
        }
        catch (StoreUnavailableException e)
        {
            log.Unavailable();
            log.Fault("reports the store could not take", e.Message);
            metrics.Refused(Refusal.StoreUnavailable);
            context.Response.Headers.RetryAfter = "5";
            return TypedResults.Text("not stored: the report store is unavailable, try again later", statusCode: 503);
        }
        catch (StoreFullException e)
        {
            log.Fault("reports refused for a full disk", e.Message);
            metrics.Refused(Refusal.StoreFull);
            return TypedResults.Text("not stored: the report store is full", statusCode: 507);
        }
        catch (Exception e)
        {
            log.Failed();
            log.Fault("reports that failed in the store", e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
            metrics.Refused(Refusal.StoreFailed);
            return TypedResults.Text("not stored", statusCode: 500);
        }
        log.Stored();
        metrics.Accepted(Stopwatch.GetElapsedTime(started));
        return TypedResults.Text("ok");
    }

    /// <summary>POST /get_ElectionAdTime: the minutes between adverts.</summary>
    public static ContentHttpResult AdMinutes([FromServices] AdTime adTime) => TypedResults.Text(adTime.Minutes);

    /// <summary>GET and HEAD /privacypolicy.html.</summary>
    public static ContentHttpResult Privacy(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        response.Headers.XContentTypeOptions = "nosniff";
        return TypedResults.Content(PrivacyPolicy.Html, "text/html; charset=utf-8");
    }

    /// <summary>GET /metrics: every metric as it is now, never from a cache.</summary>
    public static PushStreamHttpResult Metrics(HttpResponse response, [FromServices] EndpointMetrics metrics)
    {
        response.Headers.CacheControl = "no-store";
        return TypedResults.Stream(destination => metrics.WriteAsync(destination, response.HttpContext.RequestAborted), EndpointMetrics.ContentType);
    }

    private static ContentHttpResult Malformed(ReportServices services, string problem)
    {
        services.Log.Malformed();
        services.Metrics.Refused(Refusal.Malformed);
        return TypedResults.Text("bad report: " + problem, statusCode: 400);
    }

    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>The whole body when it has at most <paramref name="limit"/> bytes, else null (the rest is not read).</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, int limit, CancellationToken cancel)
    {
        var buffer = new byte[limit + 1];
        int filled = 0, count;
        while (filled < buffer.Length && (count = await body.ReadAsync(buffer.AsMemory(filled), cancel)) > 0) filled += count;
        return filled > limit ? null : buffer[..filled];
    }
}
