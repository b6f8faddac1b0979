using System.Diagnostics;
using System.Globalization;
using Electoral.EndpointServer;
using Electoral.EndpointServer.Bench;
using Electoral.EndpointServer.Tests;
using Npgsql;

// The endpoint server side by side: reports/s and p99 latency for SQLite, PostgreSQL with one server and
// PostgreSQL with two servers sharing the database; the cost of SQLite's power-loss-safe commits; and a SIGKILL
// of one server during a flood, after which every report answered "ok" must be in the database.
//
//   dotnet run -c Release --project bench/Endpoints -- [--seconds N] [--connections 1,16,64,256] [--own-client] [--no-postgres] [--list-rows N]
var seconds = 3;
var connectionCounts = new[] { 1, 16, 64, 256 };
var useWrk = Load.HaveWrk;
var withPostgres = PostgresCluster.Unavailable is null;
var listRows = 500_000;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--connections": connectionCounts = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--own-client": useWrk = false; break;
        case "--no-postgres": withPostgres = false; break;
        case "--list-rows": listRows = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
var duration = TimeSpan.FromSeconds(seconds);
var warmUp = TimeSpan.FromSeconds(1);
if (!withPostgres) Console.WriteLine("PostgreSQL rows skipped: " + (PostgresCluster.Unavailable ?? "--no-postgres"));
Console.WriteLine($"load: {(useWrk ? "wrk (HTTP/1.1 over TLS, keep-alive)" : "own client (HttpClient, one connection each)")}, {seconds} s per cell after a {warmUp.TotalSeconds:0} s warm-up; {Environment.ProcessorCount} logical CPUs");

var rows = new List<(string Setup, int Connections, LoadResult Result)>();
async Task MeasureAsync(string setup, IReadOnlyList<ServerProcess> servers)
{
    foreach (var connections in connectionCounts)
    {
        await Load.RunAsync(servers, connections, warmUp, useWrk);
        var result = await Load.RunAsync(servers, connections, duration, useWrk);
        rows.Add((setup, connections, result));
        Console.WriteLine($"  {setup,-22} {connections,4} connections: {result.ReportsPerSecond,9:N0} reports/s, p99 {result.P99Milliseconds,7:0.00} ms, {result.NotOk} not ok");
        Json(new { figure = "endpoint reports/s", setup, connections, reports_per_second = Math.Round(result.ReportsPerSecond), p99_ms = Math.Round(result.P99Milliseconds, 2), not_ok = result.NotOk, tool = result.Tool });
    }
}

using (var sqlite = await ServerProcess.StartAsync(null))
    await MeasureAsync("SQLite", [sqlite]);

PostgresCluster? cluster = null;
if (withPostgres)
{
    cluster = await PostgresCluster.GetAsync();
    using (var one = await ServerProcess.StartAsync(await cluster.NewDatabaseAsync()))
        await MeasureAsync("PostgreSQL, 1 server", [one]);
    var shared = await cluster.NewDatabaseAsync();
    using (var first = await ServerProcess.StartAsync(shared))
    using (var second = await ServerProcess.StartAsync(shared))
        await MeasureAsync("PostgreSQL, 2 servers", [first, second]);
}

Console.WriteLine();
Console.WriteLine("| connections | " + string.Join(" | ", rows.Select(r => r.Setup).Distinct()) + " |");
Console.WriteLine("|---|" + string.Concat(rows.Select(r => r.Setup).Distinct().Select(_ => "---|")));
foreach (var connections in connectionCounts)
    Console.WriteLine($"| {connections} | " + string.Join(" | ", rows.Where(r => r.Connections == connections)
        .Select(r => $"{r.Result.ReportsPerSecond:N0}/s, p99 {r.Result.P99Milliseconds:0.0} ms")) + " |");
Console.WriteLine();

// What synchronous=FULL costs the SQLite store against NORMAL, 64 writers side by side, store alone (no HTTP).
foreach (var safe in new[] { true, false })
{
    var directory = Path.Combine(Path.GetTempPath(), "electoral-endpoints-bench", Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(directory);
    long stored = 0;
    var clock = Stopwatch.StartNew();
    await using (var store = new SqliteReportStore(Path.Combine(directory, SqliteReportStore.FileName), safe))
    {
        var report = new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "bench");
        await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed < duration) { await store.AddAsync(report, DateTimeOffset.UtcNow); Interlocked.Increment(ref stored); }
        })));
    }
    var rate = stored / clock.Elapsed.TotalSeconds;
    Console.WriteLine($"SQLite store alone, 64 writers, synchronous={(safe ? "FULL" : "NORMAL")}: {rate:N0} reports/s");
    Json(new { figure = "sqlite store reports/s", synchronous = safe ? "FULL" : "NORMAL", writers = 64, reports_per_second = Math.Round(rate) });
    Directory.Delete(directory, recursive: true);
}

// The idle-connection attack against a server with its default cap and timeouts.
using (var target = await ServerProcess.StartAsync(null, "--rate-per-client", "10"))
{
    var (held, refused, peakFiles, probeAnswers, probeFailures, up) = await IdleFlood.RunAsync(target, target.ProcessId, 20_000);
    Console.WriteLine($"20,000 idle TLS connections against the defaults: {held:N0} handshaken, {refused:N0} refused, " +
                      $"server's open files at most {peakFiles:N0}; a connected client: {probeAnswers} answers, {probeFailures} failures; server up after: {up}");
    Json(new { figure = "idle connection flood", connections = 20_000, held, refused, peak_server_files = peakFiles, probe_answers = probeAnswers, probe_failures = probeFailures, server_up = up });
}

// --list on 1,000 rows and on many: the peak memory of the listing process stays the same.
foreach (var postgres in withPostgres ? new[] { false, true } : [false])
{
    foreach (var count in new[] { 1_000, listRows })
    {
        var url = postgres ? await (await PostgresCluster.GetAsync()).NewDatabaseAsync() : null;
        var (listed, took, peak) = await ListMemory.MeasureAsync(url, count);
        var store = postgres ? "PostgreSQL" : "SQLite";
        Console.WriteLine($"--list, {store}, {listed:N0} rows: {took:0.0} s, peak resident memory {peak / 1024.0:0} MB");
        Json(new { figure = "list peak memory", store, rows = listed, seconds = Math.Round(took, 1), peak_mb = Math.Round(peak / 1024.0) });
    }
}

// SIGKILL of a server during a flood: every report answered "ok" must be stored. SQLite: the one server, its
// file read afterwards. PostgreSQL: one of two servers sharing the database; the other goes on.
var lost = 0;
foreach (var postgres in withPostgres ? new[] { false, true } : [false])
{
    var url = postgres ? await cluster!.NewDatabaseAsync() : null;
    var acked = new List<string>();
    LoadResult flood;
    var inDatabase = new HashSet<string>(StringComparer.Ordinal);
    using (var victim = await ServerProcess.StartAsync(url))
    using (var survivor = postgres ? await ServerProcess.StartAsync(url) : null)
    {
        ServerProcess[] targets = survivor is null ? [victim] : [victim, survivor];
        flood = await Load.OwnClientAsync(targets, 64, TimeSpan.FromSeconds(4),
            id => Load.Body.Replace("\"bench\"", $"\"{id}\""), acked,
            _ => { Thread.Sleep(1500); victim.Kill(); });
        if (postgres)
        {
            await using var connection = new NpgsqlConnection(cluster!.AdminFor(url!));
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT app_id FROM reports;", connection);
            await using var read = await command.ExecuteReaderAsync();
            while (await read.ReadAsync()) inDatabase.Add(read.GetString(0));
        }
        else
            await foreach (var row in SqliteReportStore.List(Path.Combine(victim.DataDirectory, SqliteReportStore.FileName), null, null))
                inDatabase.Add(row.Report.AppID);
    }
    var missing = acked.Count(id => !inDatabase.Contains(id));
    lost += missing;
    var what = postgres ? "one of two servers sharing PostgreSQL" : "the SQLite server";
    Console.WriteLine($"SIGKILL of {what} 1.5 s into a 4 s flood (64 connections): {acked.Count:N0} answered ok, " +
                      $"{inDatabase.Count:N0} in the database, {missing} answered ok but missing, {flood.NotOk:N0} requests failed or not ok");
    Json(new { figure = "sigkill durability", store = postgres ? "PostgreSQL" : "SQLite", answered_ok = acked.Count, in_database = inDatabase.Count, missing, failed = flood.NotOk });
}
if (lost > 0) return 1;
return 0;

static void Json(object figure) => Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(figure));
