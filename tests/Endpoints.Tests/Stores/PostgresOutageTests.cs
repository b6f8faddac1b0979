using System.Net;
using System.Text;

namespace Electoral.EndpointServer.Tests;

public sealed class PostgresOutageTests
{
    [PostgresFact]
    public async Task While_the_database_is_away_reports_get_503_and_are_not_stored_and_afterwards_the_server_stores_again_by_itself()
    {
        var cluster = await PostgresCluster.GetAsync();
        var database = new Uri(await cluster.NewDatabaseAsync()).AbsolutePath.TrimStart('/');
        await using var relay = new TcpRelay(cluster.Port);
        var location = StoreLocation.Parse($"postgres://{PostgresCluster.User}:{cluster.Password}@127.0.0.1:{relay.Port}/{database}");
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite, configure: o => o with { Store = location });
        Task<HttpResponseMessage> Send(string id) =>
            EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Encoding.UTF8.GetBytes(EndpointServerTests.Report.Replace("Tallorin", id)));

        using (var before = await Send("before")) Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        relay.Cut();
        using (var during = await Send("during"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, during.StatusCode);
            Assert.Equal("not stored: the report store is unavailable, try again later", await during.Content.ReadAsStringAsync());
            Assert.NotNull(during.Headers.RetryAfter);
        }
        using (var adTime = await server.Client.PostAsync(server.Url("/get_ElectionAdTime"), null))
            Assert.Equal(HttpStatusCode.OK, adTime.StatusCode);
        relay.Restore();

        var after = HttpStatusCode.ServiceUnavailable;
        for (var attempt = 0; attempt < 40 && after != HttpStatusCode.OK; attempt++)
        {
            await Task.Delay(250);
            using var response = await Send("after");
            after = response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, after);
        Assert.Equal(["before", "after"], server.Stored.Select(r => r.Report.AppID));
    }
}
