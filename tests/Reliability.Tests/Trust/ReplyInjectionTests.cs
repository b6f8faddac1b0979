using System.Globalization;
using System.Text;
using Electoral.Engine;
using Electoral.Game;
using Electoral.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Electoral.Reliability.Tests.Trust;

/// <summary>
/// A trusted endpoint server whose replies try to forge log lines and colour the terminal: the 2024 map asks it for
/// the ad time and reports a win to it. The replies reach the log, but only as text on their own line.
/// </summary>
public sealed class ReplyInjectionTests : IDisposable
{
    private const string Forged = "ok\nERROR forged\u001b[31m\u2028\u202E";

    /// <summary>Red's picks: 281 votes, only the last of them past 270.</summary>
    private static readonly string[] RedPicks =
    [
        "California", "Texas", "Florida", "New_York", "Pennsylvania", "Illinois", "Ohio", "Georgia", "North_Carolina",
        "Michigan", "New_Jersey", "Virginia",
    ];

    private readonly string dir = Directory.CreateTempSubdirectory("electoral-injection-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_reply_body_cannot_forge_a_log_line_or_send_a_terminal_escape()
    {
        using var server = LoopbackTlsServer.Start(app =>
        {
            app.MapPost("/AddEvent", () => Results.Text(Forged, "text/plain"));
            app.MapPost("/get_ElectionAdTime", () => Results.Text(Forged, "text/plain"));
        });
        var log = PlayToAWin(server, log => log.Lines.Any(l => l.StartsWith("Response Event Ad: ", StringComparison.Ordinal))
            && log.Errors.Any(l => l.StartsWith("Ignoring the ad-time reply", StringComparison.Ordinal)));

        Assert.Equal("Response Event Ad: ok\\u000AERROR forged\\u001B[31m\\u2028\\u202E",
            Assert.Single(log.Lines, l => l.StartsWith("Response Event Ad: ", StringComparison.Ordinal)));
        Assert.All(log.Errors.Where(l => l.StartsWith("Ignoring the ad-time reply", StringComparison.Ordinal)),
            l => Assert.Contains("forged?[31m\\u2028\\u202E", l));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.All(log.Lines, l => Assert.Null(FirstUnescaped(l)));
    }

    [Fact]
    public void A_reply_over_a_megabyte_is_logged_as_ignored_not_only_as_an_empty_answer()
    {
        var huge = new string('7', 2 << 20);
        using var server = LoopbackTlsServer.Start(app =>
        {
            app.MapPost("/AddEvent", () => Results.Text(huge, "text/plain"));
            app.MapPost("/get_ElectionAdTime", () => Results.Text(huge, "text/plain"));
        });
        var log = PlayToAWin(server, log => log.Lines.Any(l => l.StartsWith("Response Event Ad: ", StringComparison.Ordinal))
            && log.Errors.Count(l => l.StartsWith("Ignoring the ad-time reply", StringComparison.Ordinal)) >= 2);

        // The win report's and each ad-time ask's reply is said to be too large, beside the line each logs as before.
        Assert.Equal(["Error: Reply over 1 MB ignored (/AddEvent)"], log.Errors.Where(l => l.Contains("/AddEvent", StringComparison.Ordinal)));
        Assert.True(log.Errors.Count(l => l == "Error: Reply over 1 MB ignored (/get_ElectionAdTime)") >= 2, string.Join("\n", log.Errors));
        Assert.Equal("Response Event Ad: ", Assert.Single(log.Lines, l => l.StartsWith("Response Event Ad: ", StringComparison.Ordinal)));
    }

    /// <summary>The 2024 map against this server: Red picks past 270, and frames run until <paramref name="done"/> holds (20 s at most).</summary>
    private CaptureSink PlayToAWin(LoopbackTlsServer server, Func<CaptureSink, bool> done)
    {
        var log = new CaptureSink();
        var logger = new Logger(log);
        ElectoralCollege.Log = logger;
        using var runtime = new Runtime(GameScenes.Catalog(), new HeadlessPlatform(Path.Combine(dir, "data")), logger)
        {
            Endpoints = server.Endpoints with { TimeLimit = TimeSpan.FromSeconds(10) },
        };
        runtime.LoadNow(SceneNames.Current);
        Step(runtime);
        ElectoralCollege.Picker = 2;
        foreach (var key in RedPicks)
        {
            var tile = runtime.ActiveScene!.Find(key)!;
            Assert.True(runtime.ActiveScene.MainCamera!.WorldToScreen(tile.Position, out var at));
            Press(runtime, at);
            Press(runtime, at);
        }
        Assert.Equal(281, ElectoralCollege.totalPoints_Red);

        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done(log) && DateTime.UtcNow < until)
        {
            Step(runtime);
            Thread.Sleep(5);
        }
        return log;
    }

    /// <summary>The first character of the line that a terminal or a line reader would take as more than text.</summary>
    private static string? FirstUnescaped(string line)
    {
        foreach (var rune in line.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
                return $"U+{rune.Value:X4} in {line}";
        }
        return null;
    }

    private static void Step(Runtime runtime, int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Step(1f / 60f);
    }

    /// <summary>One press of the primary button at a screen point, over three frames.</summary>
    private static void Press(Runtime runtime, System.Numerics.Vector2 at)
    {
        runtime.Input.PointerPosition = at;
        Step(runtime);
        runtime.Input.PrimaryDown = true;
        runtime.Input.PrimaryHeld = true;
        Step(runtime);
        runtime.Input.PrimaryHeld = false;
        Step(runtime);
    }
}
