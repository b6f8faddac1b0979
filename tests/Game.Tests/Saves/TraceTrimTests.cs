using Electoral.Packages;

namespace Electoral.Game.Tests.Saves;

/// <summary>A trimmed trace still reads as whole lines.</summary>
public sealed class TraceTrimTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(333)]
    [InlineData(5000)]
    public void A_trimmed_trace_starts_at_a_line_and_holds_whole_lines_only(int pathLength)
    {
        var path = "/data/" + new string('p', pathLength) + "/DovaziZ1";
        var whole = new HashSet<string>(StringComparer.Ordinal)
        {
            "Load Started (File): " + path, "Data Was Loaded", "result: Success, message: loaded", "Save Started",
            "Data Was Saved", "result: Success, message: ",
        };
        var trace = "";
        bool trimmed = false;
        for (int i = 0; i < 400 && !(trimmed && i > 200); i++)
        {
            int before = trace.Length;
            SaveTrace.LoadStarted(ref trace, path);
            SaveTrace.Loaded(ref trace, new GameValues(), SaveResult.Success, "loaded");
            SaveTrace.SaveStarted(ref trace);
            SaveTrace.Saved(ref trace, SaveResult.Success, "");
            trimmed |= trace.Length < before;
        }

        Assert.True(trimmed);
        Assert.InRange(trace.Length, 1, SaveTrace.MaxLength);
        Assert.StartsWith("\n", trace);
        Assert.All(trace[1..].Split('\n'), line => Assert.Contains(line, whole));
        Assert.EndsWith("\nData Was Saved\nresult: Success, message: ", trace);
    }
}
