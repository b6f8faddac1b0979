using Npgsql;

namespace Electoral.EndpointServer.Tests;

public sealed class PostgresHalf
{
    [PostgresFact]
    public async Task The_private_cluster_answers_on_loopback()
    {
        var cluster = await PostgresCluster.GetAsync();
        await using var connection = new NpgsqlConnection(cluster.Admin("postgres"));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT inet_server_addr()::text;", connection);
        Assert.Equal("127.0.0.1/32", await command.ExecuteScalarAsync());
    }
}
