using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.RegularExpressions;
using Electoral.Desktop.Tests;
using Electoral.Game;
using Electoral.TestSupport;

namespace Electoral.Release.Tests;

/// <summary>The released Linux programs, unpacked into an empty folder and run where no .NET is installed.</summary>
[Collection(ReleaseRun.Name)]
public sealed partial class RunTests
{
    [Fact]
    public void The_map_runs_without_dotnet_opens_a_history_map_and_takes_a_screenshot()
    {
        var folder = $"electoral-map-{ReleaseBuild.Version}-linux-x64";
        var program = Path.Combine(Command.Unpack(ReleaseBuild.Linux.PathOf(folder + ".tar.gz")), folder, "electoral-map");
        var work = TestFolders.Empty("map-run");
        var shot = Path.Combine(work, "map-1992.png");
        var display = new Dictionary<string, string> { ["DISPLAY"] = XvfbDisplay.Name };

        var version = WithoutDotnet.Run(program, ["--version"], display, TimeSpan.FromSeconds(30));
        var run = WithoutDotnet.Run(program, ["--scene", "Map1992", "--screenshot", shot, "--frames", "90", "--data-dir", Path.Combine(work, "data")],
            display, TimeSpan.FromSeconds(60));

        Assert.True(version.ExitCode == 0, $"--version, run {WithoutDotnet.How}: {version.Errors}");
        Assert.Equal($"electoral-map {ReleaseBuild.Version}", version.Output.Trim());
        Assert.True(run.ExitCode == 0, $"run {WithoutDotnet.How}, exit {run.ExitCode}: {run.Output}{run.Errors}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The 1992 map fills itself with the year's result: both sides' colours cover a good part of the window.
        var (blue, red) = (0, 0);
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var pixel = png[x, y];
                if (Near(pixel, Theme.BlueColor)) blue++;
                if (Near(pixel, Theme.RedColor)) red++;
            }
        Assert.True(blue > 5_000 && red > 5_000, $"blue {blue}, red {red} of {png.Width * png.Height / 4} sampled pixels");
    }

    [Fact]
    public async Task The_endpoint_server_runs_without_dotnet_stores_a_report_and_lists_it()
    {
        var folder = $"electoral-endpoints-{ReleaseBuild.Version}-linux-x64";
        var program = Path.Combine(Command.Unpack(ReleaseBuild.Linux.PathOf(folder + ".tar.gz")), folder, "electoral-endpoints");
        var data = TestFolders.Empty("endpoints-data");
        var none = new Dictionary<string, string>();

        var version = WithoutDotnet.Run(program, ["--version"], none, TimeSpan.FromSeconds(30));
        Assert.Equal($"electoral-endpoints {ReleaseBuild.Version}", version.Output.Trim());

        using (var server = WithoutDotnet.Start(program, ["--port", "0", "--data-dir", data], none))
        {
            try
            {
                int port = 0;
                var seen = new StringBuilder();
                while (port == 0 && await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is { } line)
                {
                    seen.AppendLine(line);
                    if (Listening().Match(line) is { Success: true } m) port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                }
                if (port == 0)
                {
                    server.Kill(entireProcessTree: true);
                    Assert.Fail($"run {WithoutDotnet.How}: {seen}{await server.StandardError.ReadToEndAsync()}");
                }

                // Exactly the server's own certificate is trusted, as the map does with ELECTORAL_PINNED_CERT.
                using var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(data, "endpoint-cert.pem")));
                using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert is not null && cert.RawDataMemory.Span.SequenceEqual(pinned.RawDataMemory.Span) };
                using var client = new HttpClient(handler);
                using var body = new StringContent("{\"Event\": \"PresSelected\",\"Action\": \"Democrat Wins\",\"Date\": \"2026-11-04\",\"AppID\": \"Release\"}", Encoding.UTF8, "application/json");
                using var answer = await client.PostAsync(new Uri($"https://127.0.0.1:{port}/AddEvent"), body);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                Assert.Equal("ok", await answer.Content.ReadAsStringAsync());
            }
            finally
            {
                Command.Run("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                if (!server.WaitForExit(TimeSpan.FromSeconds(20))) server.Kill(entireProcessTree: true);
            }
        }

        var list = WithoutDotnet.Run(program, ["--list", "--data-dir", data], none, TimeSpan.FromSeconds(30));
        Assert.True(list.ExitCode == 0, list.Errors);
        Assert.Contains("\tPresSelected\tDemocrat Wins\t2026-11-04\tRelease", list.Output);
        Assert.Contains("1 report", list.Output);
    }

    private static bool Near((byte R, byte G, byte B) pixel, Electoral.Engine.Color colour) =>
        Math.Abs(pixel.R - colour.r * 255) < 24 && Math.Abs(pixel.G - colour.g * 255) < 24 && Math.Abs(pixel.B - colour.b * 255) < 24;

    [GeneratedRegex(@"listening on https://127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();
}
