namespace Hyogen.Platform.Services;

/// <summary>
/// The services and state one run of the application shares across scene loads, found by their type. It belongs to
/// one engine, so two engines in one process (tests, a second window) never see each other's.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered one, or the one made (and kept) now when there is none.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Find<T>() is { } found)
        {
            return found;
        }
        var made = make();
        Set(made);
        return made;
    }
}
