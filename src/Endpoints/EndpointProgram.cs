using System.Globalization;
using System.Net.Sockets;

namespace Electoral.EndpointServer;

/// <summary>The command line: serve until stopped, or list the stored reports.</summary>
public static class EndpointProgram
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine("electoral-endpoints: " + e.Message);
            errors.WriteLine(ServerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(ServerOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            output.WriteLine($"electoral-endpoints {ServerOptions.Version}");
            return 0;
        }
        if (options.List)
        {
            try
            {
                await ListReportsAsync(options, output);
                return 0;
            }
            catch (Exception e) when (e is StoreUnavailableException or StoreDamagedException or CannotUseFileException)
            {
                errors.WriteLine("electoral-endpoints: " + e.Message);
                return 1;
            }
        }

        EndpointHost host;
        try
        {
            host = await EndpointHost.StartAsync(options);
        }
        catch (IOException e) when (e.InnerException is SocketException || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
        {
            errors.WriteLine($"electoral-endpoints: cannot listen on 127.0.0.1:{options.Port}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is StoreDamagedException or StoreUnavailableException or CannotUseFileException)
        {
            errors.WriteLine("electoral-endpoints: " + e.Message);
            return 1;
        }
        await using (host)
        {
            if (host.SetAsideTo is not null)
                output.WriteLine($"The damaged report store was moved to {host.SetAsideTo}; a new one was started.");
            output.WriteLine($"Electoral endpoints listening on {host.Address}");
            output.WriteLine($"  POST {host.Address}/AddEvent, POST {host.Address}/get_ElectionAdTime ({options.AdMinutes} min), GET {host.Address}/privacypolicy.html");
            output.WriteLine($"Certificate ({(host.CertificateCreated ? "created now" : "kept from before")}): {host.CertificatePath}");
            output.WriteLine($"Reports: {host.Store.Description}");
            output.WriteLine($"Limits: {host.ConnectionCap} connections, {Limit(options.RatePerClient)} reports/s per client, {Limit(options.RateGlobal)} reports/s in all, quota {Quota(options.QuotaBytes)}");
            output.WriteLine("Point the map at this server with:");
            output.WriteLine($"  export ELECTORAL_ENDPOINTS={host.Address}");
            output.WriteLine($"  export ELECTORAL_PINNED_CERT={host.CertificatePath}");
            output.WriteLine("Press Ctrl+C to stop.");
            await host.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>
    /// Prints the stored reports as tab-separated lines under a heading, then their number; rows are written as they
    /// are read. The store is checked first, as the start checks it, and nothing is written to it.
    /// </summary>
    public static async Task ListReportsAsync(ServerOptions options, TextWriter output)
    {
        var path = Path.Combine(options.DataDirectory, SqliteReportStore.FileName);
        if (options.Store.IsPostgres)
        {
            await WriteReportsAsync(PostgresReportStore.List(options.Store, options.Since, options.Limit), path, output);
            return;
        }
        if (!EndpointHost.PrepareDataDirectory(options.DataDirectory, create: false))
        {
            await WriteReportsAsync(AsyncEnumerable.Empty<StoredReport>(), path, output);
            return;
        }
        var missing = SqliteReportStore.MissingJournals(path);
        try
        {
            SqliteReportStore.Check(path);
            await WriteReportsAsync(SqliteReportStore.List(path, options.Since, options.Limit), path, output);
        }
        finally
        {
            SqliteReportStore.Tidy(path, missing);
        }
    }

    private static async Task WriteReportsAsync(IAsyncEnumerable<StoredReport> rows, string path, TextWriter output)
    {
        await using var reading = rows.GetAsyncEnumerator();
        // The first row is read before the heading, so a store that fails to open gives its one line and no table.
        async Task<bool> Next()
        {
            try
            {
                return await reading.MoveNextAsync();
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                throw new CannotUseFileException($"cannot read the report store {path}: {ServerFiles.OneLine(e.Message)}. Nothing was changed.", e);
            }
        }
        var more = await Next();
        output.WriteLine("id\treceived (UTC)\tevent\taction\tdate\tapp id");
        long count = 0;
        for (; more; more = await Next())
        {
            var r = reading.Current;
            var received = r.Received.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            output.WriteLine($"{r.Id}\t{received}\t{r.Report.Event}\t{r.Report.Action}\t{r.Report.Date}\t{r.Report.AppID}");
            count++;
        }
        output.WriteLine(count == 1 ? "1 report" : $"{count.ToString(CultureInfo.InvariantCulture)} reports");
    }

    private static string Limit(int perSecond) => perSecond == 0 ? "no limit on" : perSecond.ToString(CultureInfo.InvariantCulture);

    private static string Quota(long bytes) => bytes == 0 ? "none" : (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";
}
