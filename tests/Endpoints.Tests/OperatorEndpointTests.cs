using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Electoral.EndpointServer.Tests;

/// <summary>/alive, /health and /metrics on the wire, and the server started from its data directory's settings file.</summary>
public sealed class OperatorEndpointTests
{
    public static TheoryData<StoreKind> Each => Stores.Each;

    private static async Task<(HttpStatusCode Status, string Text)> GetAsync(HttpClient client, string url)
    {
        using var response = await client.GetAsync(url);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static Task<HttpResponseMessage> ReportAsync(HttpClient client, string address, string body = EndpointServerTests.Report) =>
        client.PostAsync(address + "/AddEvent", new StringContent(body, Encoding.UTF8, "application/json"));

    [Theory]
    [MemberData(nameof(Each))]
    public async Task Alive_and_health_answer_Healthy_and_metrics_count_what_was_answered(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var address = server.Host.Address;

        Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(server.Client, address + "/alive"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(server.Client, address + "/health"));
        using (var ok = await ReportAsync(server.Client, address)) Assert.Equal("ok", await ok.Content.ReadAsStringAsync());
        using (var bad = await ReportAsync(server.Client, address, "{}")) Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        using var scrape = await server.Client.GetAsync(server.Host.MetricsAddress);
        var text = await scrape.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        Assert.Equal("text/plain; version=0.0.4; charset=utf-8", scrape.Content.Headers.ContentType?.ToString());
        Assert.True(scrape.Headers.CacheControl?.NoStore, "a scrape may be cached");
        Assert.Contains("\nelectoral_reports_accepted_total 1\n", text);
        Assert.Contains("\nelectoral_reports_refused_total{reason=\"malformed\"} 1\n", text);
        Assert.Contains("\nelectoral_reports_refused_total{reason=\"rate_limited\"} 0\n", text);
        Assert.Contains("\nelectoral_store_commit_seconds_count 1\n", text);
        Assert.Matches("\nelectoral_connections_open [1-9]", text);
    }

    [Fact]
    public async Task Health_turns_503_Unhealthy_with_the_reason_when_the_SQLite_store_goes_away_while_alive_stays_200()
    {
        await using var server = await RunningServer.StartAsync();
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(server.Client, server.Host.Address + "/health"));

        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(server.DatabasePath + suffix);

        var (status, text) = await GetAsync(server.Client, server.Host.Address + "/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.StartsWith("Unhealthy: the report store does not answer: ", text);
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(server.Client, server.Host.Address + "/alive"));
        Assert.False(File.Exists(server.DatabasePath), "the health check made the store again");
    }

    [PostgresFact]
    public async Task Health_turns_503_while_the_PostgreSQL_store_is_away_and_Healthy_again_when_it_is_back()
    {
        var cluster = await PostgresCluster.GetAsync();
        var database = new Uri(await cluster.NewDatabaseAsync()).AbsolutePath.TrimStart('/');
        await using var relay = new TcpRelay(cluster.Port);
        var location = StoreLocation.Parse($"postgres://{PostgresCluster.User}:{cluster.Password}@127.0.0.1:{relay.Port}/{database}");
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite, configure: o => o with { Store = location });
        var health = server.Host.Address + "/health";

        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server.Client, health)).Status);
        relay.Cut();
        var (status, text) = await GetAsync(server.Client, health);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.StartsWith("Unhealthy: the report store ", text);
        Assert.DoesNotContain(cluster.Password, text);
        relay.Restore();

        var after = HttpStatusCode.ServiceUnavailable;
        for (var attempt = 0; attempt < 40 && after != HttpStatusCode.OK; attempt++)
        {
            await Task.Delay(250);
            after = (await GetAsync(server.Client, health)).Status;
        }
        Assert.Equal(HttpStatusCode.OK, after);
    }

    [Fact]
    public async Task A_store_that_does_not_answer_within_a_second_is_Unhealthy()
    {
        await using var store = new HandlerTests.FakeStore { CheckDelay = Timeout.InfiniteTimeSpan };
        var started = Stopwatch.StartNew();

        var result = await new StoreHealthCheck(store).CheckHealthAsync(new Microsoft.Extensions.Diagnostics.HealthChecks.HealthCheckContext());

        Assert.Equal(Microsoft.Extensions.Diagnostics.HealthChecks.HealthStatus.Unhealthy, result.Status);
        Assert.Equal("the report store did not answer within a second", result.Description);
        Assert.InRange(started.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task Alive_health_and_metrics_do_not_count_toward_the_rate_limits()
    {
        await using var server = await RunningServer.StartAsync(configure: o => o with { RatePerClient = 1, RateGlobal = 1 });
        var address = server.Host.Address;

        for (var i = 0; i < 20; i++)
            foreach (var path in new[] { "/alive", "/health", "/metrics" })
                Assert.Equal(HttpStatusCode.OK, (await GetAsync(server.Client, address + path)).Status);

        using var report = await ReportAsync(server.Client, address);
        Assert.Equal(HttpStatusCode.OK, report.StatusCode);
    }

    [Fact]
    public async Task Metrics_can_be_switched_off_or_served_on_a_port_of_their_own()
    {
        await using (var off = await RunningServer.StartAsync(configure: o => o with { Metrics = false }))
        {
            Assert.Null(off.Host.MetricsAddress);
            Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(off.Client, off.Host.Address + "/metrics")).Status);
        }

        await using var own = await RunningServer.StartAsync(configure: o => o with { MetricsPort = 0 });
        var metrics = new Uri(own.Host.MetricsAddress!);
        Assert.NotEqual(new Uri(own.Host.Address).Port, metrics.Port);
        using (var report = await ReportAsync(own.Client, own.Host.Address)) Assert.Equal(HttpStatusCode.OK, report.StatusCode);
        var (status, text) = await GetAsync(own.Client, metrics.ToString());
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("\nelectoral_reports_accepted_total 1\n", text);
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(own.Client, own.Host.Address + "/metrics")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(own.Client, $"https://127.0.0.1:{metrics.Port}/privacypolicy.html")).Status);
        using var onMetricsPort = await ReportAsync(own.Client, $"https://127.0.0.1:{metrics.Port}");
        Assert.Equal(HttpStatusCode.NotFound, onMetricsPort.StatusCode);
    }

    [Fact]
    public async Task A_metrics_port_in_use_stops_the_start_with_one_line_naming_it()
    {
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var directory = RunningServer.NewDataDirectory();
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--data-dir", directory, "--port", "0", "--metrics", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], TextWriter.Null, errors);
        Directory.Delete(directory, recursive: true);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"electoral-endpoints: cannot listen on 127.0.0.1:0 (metrics on 127.0.0.1:{port}): ", line);
        Assert.Contains($"127.0.0.1:{port}", line[line.IndexOf("): ", StringComparison.Ordinal)..]);
    }

    [Fact]
    public async Task The_program_starts_from_the_settings_file_in_its_data_directory_alone()
    {
        // The default data directory, under a data home of the test's own; nothing on the command line or in ELECTORAL_*.
        var home = RunningServer.NewDataDirectory();
        var data = Path.Combine(home, "electoral-endpoints");
        Directory.CreateDirectory(data);
        var port = FreePort();
        File.WriteAllText(Path.Combine(data, ServerSettings.FileName), $$$"""{"Electoral": {"Port": {{{port}}}, "AdMinutes": 7}}""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Electoral.Endpoints.dll"));
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ELECTORAL_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(name);
        start.Environment["XDG_DATA_HOME"] = home;
        // The framework's own configuration would open a listener for this; the server's settings alone say what it serves.
        var stray = FreePort();
        start.Environment["Kestrel__Endpoints__Stray__Url"] = $"http://127.0.0.1:{stray}";
        using var process = Process.Start(start)!;
        try
        {
            string? line;
            while ((line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) is not null && !line.Contains("Press Ctrl+C", StringComparison.Ordinal)) { }
            if (line is null) Assert.Fail("the server stopped: " + await process.StandardError.ReadToEndAsync());
            var address = $"https://127.0.0.1:{port}";
            using var client = PinnedClient(Path.Combine(data, "endpoint-cert.pem"));

            Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(client, address + "/alive"));
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await GetAsync(client, address + "/health"));
            using (var adTime = await client.PostAsync(address + "/get_ElectionAdTime", null)) Assert.Equal("7", await adTime.Content.ReadAsStringAsync());
            using (var report = await ReportAsync(client, address)) Assert.Equal("ok", await report.Content.ReadAsStringAsync());
            Assert.Contains("\nelectoral_reports_accepted_total 1\n", (await GetAsync(client, address + "/metrics")).Text);

            using (var probe = new System.Net.Sockets.TcpClient())
                await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, stray));

            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(Path.Combine(data, SqliteReportStore.FileName + suffix));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await GetAsync(client, address + "/health")).Status);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
            Directory.Delete(home, recursive: true);
        }
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static HttpClient PinnedClient(string certificatePath)
    {
        var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(certificatePath));
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData));
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }
}
