using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Game.Tests.Ads;

/// <summary>The ad-time request through the real web client against a loopback HTTPS server.</summary>
public sealed class AdTimeRequestTests
{
    public static TheoryData<int, string, int, string> Replies => new()
    {
        // Status, body, AdTime afterwards, the start of the line each of the start's two requests writes.
        { 200, "5", 5, "Election Ad Time: 5" },
        { 200, "-7", -7, "Election Ad Time: -7" },
        { 200, " 12\n", 12, "Election Ad Time: 12" },
        { 200, "1440", 1440, "Election Ad Time: 1440" },
        { 200, "abc", 3, "Ignoring the ad-time reply \"abc\"" },
        { 200, "", 3, "Ignoring the ad-time reply \"\"" },
        { 200, "99999999999", 3, "Ignoring the ad-time reply \"99999999999\"" },
        { 200, "1441", 3, "Ignoring the ad-time reply \"1441\"" },
        { 200, "4.5", 3, "Ignoring the ad-time reply \"4.5\"" },
        { 500, "7", 3, "Error: HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_reply_sets_AdTime_or_leaves_it_with_an_error_line(int status, string body, int adTime, string line)
    {
        using var server = new AdTimeServer { Status = status, Body = body };
        using var w = new AdsWorld(endpoints: server.Endpoints);
        w.Saved(firstUse: false, reload: false).Open();

        w.RunUntil(() => Outcomes(w).Count >= 2);

        Assert.Equal(adTime, w.Timer.AdTime);
        Assert.All(Outcomes(w), l => Assert.StartsWith(line, l.Line, StringComparison.Ordinal));
        bool accepted = line.StartsWith("Election Ad Time: ", StringComparison.Ordinal);
        Assert.All(Outcomes(w), l => Assert.Equal(accepted ? LogLevel.Normal : LogLevel.Error, l.Level));

        // Two requests per start: a POST with an empty body and no content type to the ad-time path.
        var requests = server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r =>
        {
            Assert.Equal(("POST", "/get_ElectionAdTime"), (r.Method, r.Path));
            Assert.Empty(r.Body);
            Assert.False(r.Headers.ContainsKey("Content-Type"));
        });
    }

    [Fact]
    public void A_refused_connection_leaves_AdTime_with_an_error_line_and_the_interval_uses_it()
    {
        using var w = new AdsWorld(endpoints: TestWorld.ClosedEndpoint);
        w.Saved(firstUse: false, reload: false).Open();

        w.RunUntil(() => Outcomes(w).Count >= 2);

        Assert.Equal(3, w.Timer.AdTime);
        Assert.All(Outcomes(w), l =>
        {
            Assert.Equal(LogLevel.Error, l.Level);
            Assert.StartsWith("Error: Cannot connect to destination host", l.Line, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void A_reply_at_the_run_out_sets_the_minutes_the_next_interstitial_uses()
    {
        using var server = new AdTimeServer { Body = "4" };
        using var w = new AdsWorld(endpoints: server.Endpoints);
        w.Saved(firstUse: false, reload: false).Open();
        w.RunUntil(() => Outcomes(w).Count >= 2);

        server.Body = "13";
        w.Pass(TimeSpan.FromMinutes(15));
        w.RunUntil(() => Outcomes(w).Count >= 4);
        Assert.Equal(13, w.Timer.AdTime);

        w.Timer.ShowInterstitial(1);
        Assert.Equal(w.Now.AddMinutes(3), w.Start);
    }

    private static List<(LogLevel Level, string Line)> Outcomes(AdsWorld w) =>
        w.H.LogLines.Entries.Where(e => e.Line.StartsWith("Election Ad Time: ", StringComparison.Ordinal)
            || e.Line.StartsWith("Ignoring the ad-time reply", StringComparison.Ordinal)
            || e.Line.StartsWith("Error: ", StringComparison.Ordinal)).ToList();
}
