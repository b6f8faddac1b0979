using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Electoral.EndpointServer;

/// <summary>Healthy while the report store answers a trivial query within <see cref="Timeout"/>.</summary>
public sealed class StoreHealthCheck(IReportStore store) : IHealthCheck
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(Timeout);
        try
        {
            // WaitAsync as well: a store stuck in a call that does not watch the token still gets its answer in time.
            await Task.Run(() => store.CheckAsync(limit.Token), limit.Token).WaitAsync(Timeout, cancellationToken).ConfigureAwait(false);
            return HealthCheckResult.Healthy("the report store answers");
        }
        catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            return HealthCheckResult.Unhealthy("the report store did not answer within a second");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the report store does not answer: " + ServerFiles.OneLine((e.InnerException ?? e).Message));
        }
    }
}

/// <summary>The plain-text answers of /alive and /health: "Healthy", or "Unhealthy: " and the reasons.</summary>
public static class HealthAnswer
{
    public static Task WriteAsync(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var reasons = report.Entries.Values.Where(e => e.Status != HealthStatus.Healthy).Select(e => e.Description ?? e.Status.ToString());
        var text = report.Status == HealthStatus.Healthy ? "Healthy" : report.Status + ": " + string.Join("; ", reasons);
        return context.Response.WriteAsync(text);
    }
}
