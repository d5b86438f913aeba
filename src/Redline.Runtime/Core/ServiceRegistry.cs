namespace Redline.Runtime;

/// <summary>Per-game services by type (the platform layers a game calls: analytics, ads, haptics…).</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var v = create();
        services[typeof(T)] = v;
        return v;
    }

    public void Set<T>(T? value) where T : class
    {
        if (value == null) services.Remove(typeof(T)); else services[typeof(T)] = value;
    }
}
