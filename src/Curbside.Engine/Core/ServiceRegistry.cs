namespace Curbside.Engine;

/// <summary>
/// The services of one run (settings, hooks, localization, the ad network, ...), registered on the host
/// when the game is set up and found through it. One instance per type; nothing is made on demand, so a
/// missing registration is a set-up fault that says which service it lacks.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>Registers <paramref name="service"/> as the run's <typeparamref name="T"/>; a second one of the same type is refused.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"This run already has a {typeof(T).Name}.");
        return service;
    }

    /// <summary>The run's <typeparamref name="T"/>; throws when the run was set up without one.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"This run has no {typeof(T).Name}: register it on the host when the game is set up.");

    /// <summary>The run's <typeparamref name="T"/>, or null when it has none.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
}
