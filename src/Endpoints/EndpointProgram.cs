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
        if (options.List)
        {
            ListReports(Path.Combine(options.DataDirectory, ReportStore.FileName), output);
            return 0;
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
        await using (host)
        {
            output.WriteLine($"Electoral endpoints listening on {host.Address}");
            output.WriteLine($"  POST {host.Address}/AddEvent, POST {host.Address}/get_ElectionAdTime ({options.AdMinutes} min), GET {host.Address}/privacypolicy.html");
            output.WriteLine($"Certificate ({(host.CertificateCreated ? "created now" : "kept from before")}): {host.CertificatePath}");
            output.WriteLine($"Reports: {host.Store.DatabasePath}");
            output.WriteLine("Point the map at this server with:");
            output.WriteLine($"  export ELECTORAL_ENDPOINTS={host.Address}");
            output.WriteLine($"  export ELECTORAL_PINNED_CERT={host.CertificatePath}");
            output.WriteLine("Press Ctrl+C to stop.");
            await host.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>Prints the stored reports as tab-separated lines under a heading, then their number.</summary>
    public static void ListReports(string databasePath, TextWriter output)
    {
        var reports = ReportStore.ReadAll(databasePath);
        output.WriteLine("id\treceived (UTC)\tevent\taction\tdate\tapp id");
        foreach (var r in reports)
        {
            var received = r.Received.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            output.WriteLine($"{r.Id}\t{received}\t{r.Report.Event}\t{r.Report.Action}\t{r.Report.Date}\t{r.Report.AppID}");
        }
        output.WriteLine(reports.Count == 1 ? "1 report" : $"{reports.Count} reports");
    }
}
