using System.Diagnostics;
using Electoral.EndpointServer.Tests;

namespace Electoral.EndpointServer.Bench;

/// <summary>
/// --list on a small and on a large store, as its own process: the peak resident memory should not grow with the
/// number of rows, since each row is written out as it is read.
/// </summary>
internal static class ListMemory
{
    public static async Task<(long Rows, double Seconds, long PeakKilobytes)> MeasureAsync(string? postgresUrl, int rows)
    {
        var directory = Path.Combine(Path.GetTempPath(), "electoral-endpoints-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new ServerOptions { DataDirectory = directory, Store = postgresUrl is null ? StoreLocation.Sqlite : StoreLocation.Parse(postgresUrl) };
        var (store, _) = await EndpointHost.OpenStoreAsync(options);
        await using (store)
        {
            var report = new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "list-" + new string('x', 40));
            for (var done = 0; done < rows; done += 5_000)
                await Task.WhenAll(Enumerable.Range(0, Math.Min(5_000, rows - done)).Select(_ => store.AddAsync(report, DateTimeOffset.UtcNow)));
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Electoral.Endpoints.dll"), "--list", "--data-dir", directory }) start.ArgumentList.Add(a);
        start.Environment[StoreLocation.Variable] = postgresUrl ?? "sqlite";
        var clock = Stopwatch.StartNew();
        using var list = Process.Start(start)!;
        long peak = 0, lines = 0;
        var reading = Task.Run(async () =>
        {
            while (await list.StandardOutput.ReadLineAsync() is not null) lines++;
        });
        while (!list.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{list.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]));
            }
            catch (IOException) { }
            await Task.Delay(10);
        }
        await reading;
        var seconds = clock.Elapsed.TotalSeconds;
        Directory.Delete(directory, recursive: true);
        return (lines - 2, seconds, peak);
    }
}
