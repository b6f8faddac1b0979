namespace Electoral.EndpointServer.Tests;

/// <summary>The two stores the server tests run on.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>Test tables run once per store; the PostgreSQL rows are there only where a cluster can be started.</summary>
public static class Stores
{
    public static IEnumerable<StoreKind> Available =>
        PostgresCluster.Unavailable is null ? [StoreKind.Sqlite, StoreKind.Postgres] : [StoreKind.Sqlite];

    public static TheoryData<StoreKind> Each
    {
        get
        {
            var data = new TheoryData<StoreKind>();
            foreach (var store in Available) data.Add(store);
            return data;
        }
    }

    /// <summary>Every row of <paramref name="cases"/> once for each store, the store first.</summary>
    public static TheoryData<StoreKind, T1, T2, T3> Times<T1, T2, T3>(TheoryData<T1, T2, T3> cases)
    {
        var data = new TheoryData<StoreKind, T1, T2, T3>();
        foreach (var store in Available)
            foreach (var row in cases)
                data.Add(store, (T1)row[0], (T2)row[1], (T3)row[2]);
        return data;
    }
}

/// <summary>A fact that is skipped, with the reason, where PostgreSQL cannot run: the one line that says the PostgreSQL half did not run.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that is skipped, with the reason, where PostgreSQL cannot run.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.Unavailable is { } why) Skip = why;
    }
}
