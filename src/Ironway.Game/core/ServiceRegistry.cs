namespace Ironway.Game.Core;

/// <summary>
/// Services of a run found by their type: a higher part of the game registers an implementation of
/// an interface declared here in core, and a lower part reaches it without knowing who made it.
/// A missing service reads as null and its call is skipped.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public T Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Set<T>(T value) where T : class
    {
        if (value == null) _services.Remove(typeof(T)); else _services[typeof(T)] = value;
    }

    public void Remove<T>() where T : class => _services.Remove(typeof(T));
}

