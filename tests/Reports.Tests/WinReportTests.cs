using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Electoral.EndpointServer;
using Electoral.Engine;
using Electoral.Game;
using WebRequest = Electoral.Engine.WebRequest;

namespace Electoral.Reports.Tests;

/// <summary>
/// Win reports from hand-made map scenes to the real endpoint server (in this process, on a free loopback port, over
/// HTTPS with a certificate made here and pinned by the program), and to a stub server for the answers the real one
/// never gives.
/// </summary>
public sealed class WinReportTests : IAsyncLifetime
{
    private static readonly DateTime FifthOfMarch2025 = new(2025, 3, 5, 10, 30, 0, DateTimeKind.Local);

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "electoral-report-tests", Guid.NewGuid().ToString("N"));
    private X509Certificate2 certificate = null!;
    private EndpointHost server = null!;
    private StubServer stub = null!;

    public async Task InitializeAsync()
    {
        // Longer than the server's renewal margin, so it keeps this certificate instead of making its own.
        certificate = Electoral.TestSupport.TestCertificate.Create("electoral-report-tests", validDays: 60);
        ServerCertificateFiles.PlaceInDataDirectory(certificate, dataDirectory);
        server = await EndpointHost.StartAsync(new ServerOptions { Port = 0, DataDirectory = dataDirectory, ConsoleLogging = false });
        if (server.CertificateCreated) throw new InvalidOperationException("the server made a certificate of its own instead of using the test's");
        stub = await StubServer.StartAsync(certificate);
        stub.RelayTo = server.Address;
        clickit.Now = () => FifthOfMarch2025;
    }

    public async Task DisposeAsync()
    {
        clickit.Now = () => DateTime.Now;
        await stub.DisposeAsync();
        await server.DisposeAsync();
        certificate.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    private TimeSpan timeLimit = TimeSpan.FromSeconds(30);

    /// <summary>Endpoints at this address, trusting the endpoint server's certificate (the stub serves the same one).</summary>
    private EndpointSettings Settings(string address) =>
        new() { BaseAddress = address, PinnedCertificatePath = server.CertificatePath, TimeLimit = timeLimit };

    private IReadOnlyList<StoredReport> Rows => server.Store.ReadAll();

    private static string BodyFor(string action, string date = "2025-03-05") =>
        "{\"Event\": \"PresSelected\",\"Action\": \"" + action + "\",\"Date\": \"" + date + "\",\"AppID\": \"Tallorin\"}";

    /// <summary>Puts votes on a side without a tile (test setup only); Texas then brings 230 to 270.</summary>
    private static void Hold(int side, int votes)
    {
        if (side == 1) ElectoralCollege.totalPoints_Blue = votes;
        else ElectoralCollege.totalPoints_Red = votes;
    }

    [Theory]
    [InlineData(1, "Democrat Wins")]
    [InlineData(2, "Republican Wins")]
    public void A_win_in_a_2024_map_sends_exactly_the_logged_bytes_and_the_server_stores_the_report(int side, string action)
    {
        // The stub passes the report on to the real server unchanged, so both the bytes and the stored row are seen.
        using var map = new ReportScene(Settings(stub.Base("relay")), "TestMap2024");
        Hold(side, 230);

        map.DoubleTap("Texas", side);

        Assert.True(map.RunUntil(() => map.Outcomes.Count > 0), "no outcome line within 10 s");
        var body = Assert.Single(map.Uploads);
        Assert.Equal(BodyFor(action), body);
        var sent = Assert.Single(stub.Received);
        Assert.Equal(("POST", "/relay/AddEvent"), (sent.Method, sent.Path));
        Assert.Equal(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(body), sent.Body);
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        // Host and Content-Length come from the HTTP client itself; the content type is the program's only header.
        Assert.Equal(["Content-Type"], sent.Headers.Keys.Except(["Host", "Content-Length"], StringComparer.OrdinalIgnoreCase));
        Assert.Equal(["Response Event Ad: ok"], map.Outcomes);
        var row = Assert.Single(Rows);
        Assert.Equal(new EventReport("PresSelected", action, "2025-03-05", "Tallorin"), row.Report);
    }

    [Theory]
    [InlineData(2025, 3, 5, 0, 0, "2025-03-05")]
    [InlineData(2024, 12, 31, 23, 59, "2024-12-31")]
    public void The_date_piece_is_the_local_day_of_sending_with_leading_zeros(int year, int month, int day, int hour, int minute, string expected)
    {
        clickit.Now = () => new DateTime(year, month, day, hour, minute, 59, 999, DateTimeKind.Local);
        using var map = new ReportScene(Settings(stub.Base("empty")), "TestMap2024");
        Hold(1, 230);

        map.DoubleTap("Texas", 1);

        Assert.Equal([BodyFor("Democrat Wins", expected)], map.Uploads);
        Assert.True(map.RunUntil(() => stub.Received.Count > 0));
        Assert.Equal(BodyFor("Democrat Wins", expected), Encoding.UTF8.GetString(stub.Received[0].Body));
    }

    [Fact]
    public void A_win_in_a_map_without_2024_in_its_name_sends_nothing()
    {
        using var map = new ReportScene(Settings(server.Address), "TestMap1990", "TestMap2024");
        Hold(1, 230);

        map.DoubleTap("Texas", 1);

        Assert.True(map.Fire.IsPlaying);
        map.RunFor(0.5);
        Assert.Empty(map.Uploads);
        Assert.Empty(map.Outcomes);
        Assert.Empty(Rows);

        // The same map under a 2024 name reports the next win, and only that one reaches the server.
        map.Load("TestMap2024");
        map.DoubleTap("California", 1);
        Assert.True(map.RunUntil(() => map.Outcomes.Count > 0));
        Assert.Equal(["Response Event Ad: ok"], map.Outcomes);
        Assert.Equal("Democrat Wins", Assert.Single(Rows).Report.Action);
    }

    [Fact]
    public void Two_wins_in_quick_succession_give_two_rows_and_two_outcome_lines()
    {
        using var map = new ReportScene(Settings(server.Address), "TestMap2024");
        Hold(1, 230);

        // Both in the same frame: the first report cannot have been answered before the second is sent.
        map.DoubleTap("Texas", 1);
        map.DoubleTap("California", 1);

        Assert.Equal([BodyFor("Democrat Wins"), BodyFor("Democrat Wins")], map.Uploads);
        Assert.True(map.RunUntil(() => map.Outcomes.Count >= 2));
        map.RunFor(0.2);
        Assert.Equal(["Response Event Ad: ok", "Response Event Ad: ok"], map.Outcomes);
        Assert.Equal(2, Rows.Count);
        Assert.All(Rows, r => Assert.Equal(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), r.Report));
    }

    [Theory]
    [InlineData("wrong base path", "Error: HTTP/1.1 404 Not Found")]
    [InlineData("connection refused", "Error: Cannot connect to destination host")]
    [InlineData("no answer within the time limit", "Error: Request timed out")]
    public void A_failed_report_logs_one_error_line_and_the_map_goes_on(string failure, string expectedStart)
    {
        var address = failure switch
        {
            "wrong base path" => server.Address + "/nowhere",
            "connection refused" => "https://127.0.0.1:" + ClosedPort(),
            _ => stub.Base("hold"),
        };
        if (failure == "no answer within the time limit") timeLimit = TimeSpan.FromSeconds(1);
        using var map = new ReportScene(Settings(address), "TestMap2024");
        Hold(1, 230);

        map.DoubleTap("Texas", 1);

        Assert.True(map.RunUntil(() => map.Outcomes.Count > 0), "no outcome line within 10 s");
        map.RunFor(0.2);
        var line = Assert.Single(map.Outcomes);
        Assert.StartsWith(expectedStart, line);
        Assert.Equal([line], map.LogLines.Errors);
        Assert.Empty(Rows);

        // The map goes on: taps still act, and the next win sends a report of its own.
        map.DoubleTap("California", 2);
        Assert.Equal(("54", "270"), (map.Red.Text, map.Blue.Text));
        map.DoubleTap("Utah", 1);
        Assert.Equal(2, map.Uploads.Count);
        Assert.True(map.RunUntil(() => map.Outcomes.Count > 1), "no outcome line for the second report within 10 s");
        Assert.All(map.Outcomes, l => Assert.StartsWith(expectedStart, l));
    }

    [Theory]
    [InlineData("empty", "Response Event Ad: ")]
    [InlineData("text", "Response Event Ad: " + StubServer.NotJson)]
    // A body cut short after a success status is a failure while processing the data, not an error line.
    [InlineData("truncated", "Response Event Ad: ")]
    public void Any_other_answer_is_logged_as_the_reply_text(string mode, string expected)
    {
        using var map = new ReportScene(Settings(stub.Base(mode)), "TestMap2024");
        Hold(1, 230);

        map.DoubleTap("Texas", 1);

        Assert.True(map.RunUntil(() => map.Outcomes.Count > 0), "no outcome line within 10 s");
        map.RunFor(0.2);
        Assert.Equal([expected], map.Outcomes);
        Assert.Empty(map.LogLines.Errors);
    }

    [Theory]
    [InlineData("left for another scene")]
    [InlineData("reloaded")]
    public void A_report_whose_map_is_left_before_the_reply_arrives_writes_nothing(string how)
    {
        using var map = new ReportScene(Settings(stub.Base("hold")), "TestMap2024");
        Hold(1, 230);
        map.DoubleTap("Texas", 1);
        Assert.True(map.RunUntil(() => stub.Received.Count == 1), "the report did not reach the server within 10 s");

        if (how == "reloaded") map.Tiles["Texas"].ReloadCurrentScene();
        else map.Runtime.Scenes.Load(ReportScene.Menu);

        // The request goes with its tile: the server sees the client give up.
        Assert.True(map.RunUntil(() => stub.Abandoned == 1), "the request was not given up within 10 s");
        map.RunFor(0.3);
        Assert.Empty(map.Outcomes);
    }

    /// <summary>A loopback port that nothing listens on (it was free a moment ago).</summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
