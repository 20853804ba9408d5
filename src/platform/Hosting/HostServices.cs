using System.Diagnostics.CodeAnalysis;

namespace ShootingRange.Platform.Hosting;

/// <summary>
/// What one host is given to serve its scenes: the game's answers to the kit, its caption and advert lists, the
/// hooks the running scene sets. Kept per host, so two hosts in one process (tests, a tool) never see each
/// other's. Looked up by type, because the game adds services of its own that the platform cannot name.
/// </summary>
/// <remarks>Looking one up allocates nothing; each type holds one service at a time.</remarks>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The service of that type.</summary>
    /// <exception cref="InvalidOperationException">This host was given none; the message names the type.</exception>
    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"this host has no {typeof(T).Name} (the game hands its services to each host it makes)");

    public bool TryGet<T>([MaybeNullWhen(false)] out T service) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>The service of that type, or null.</summary>
    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Sets (or replaces) the service of that type.</summary>
    public void Set<T>(T service) where T : class => _byType[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Takes the service of that type away, if it is still <paramref name="service"/>: a scene's hook leaves as it goes, and not the next scene's.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found) && ReferenceEquals(found, service)) _byType.Remove(typeof(T));
    }
}
