using System.Reflection;

namespace Electoral.Engine;

/// <summary>Component operations by type and name, resolved once (the lookup is the same for every runtime).</summary>
internal static class OperationCache
{
    private static readonly Dictionary<(Type, string), Func<Component, Action>> cache = new();

    public static Func<Component, Action> Get(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var f)) return f;
            MethodInfo? method = null;
            for (var t = type; t is not null && method is null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null) throw new MissingMethodException(type.Name, name);
            f = c => (Action)Delegate.CreateDelegate(typeof(Action), c, method);
            cache[(type, name)] = f;
            return f;
        }
    }
}
