using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;

namespace ShootingRange.Platform.Audio;

/// <summary>
/// Sounds by name, made in code on first use and kept for the rest of the run. The game hands over its
/// recipes (<see cref="Register"/>) before anything plays; the library only builds and shares the clips.
/// </summary>
/// <remarks>
/// Clips are built lazily, once each, and are safe to fetch from any thread. A clip's samples are
/// never changed after it is built; callers must not write to them either.
/// </remarks>
public static class ClipLibrary
{
    private static readonly Lock Gate = new();
    private static readonly ConcurrentDictionary<string, (Func<float[]> Make, Lazy<AudioClip> Clip)> Cache = new(StringComparer.Ordinal);
    private static ReadOnlyCollection<string> _names = Array.AsReadOnly(Array.Empty<string>());

    /// <summary>Every clip name, in the order the recipes were given.</summary>
    public static IReadOnlyCollection<string> Names => Volatile.Read(ref _names);

    /// <summary>Adds recipes by clip name, each to be made on first request.</summary>
    /// <exception cref="ArgumentException">A name is taken already.</exception>
    public static void Register(IEnumerable<(string Name, Func<float[]> Make)> recipes)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        lock (Gate)
        {
            var names = new List<string>(_names);
            foreach (var (name, make) in recipes)
            {
                var lazy = new Lazy<AudioClip>(() => new AudioClip(name, make()), LazyThreadSafetyMode.ExecutionAndPublication);
                if (!Cache.TryAdd(name, (make, lazy))) throw new ArgumentException($"a sound clip called '{name}' is in the library already", nameof(recipes));
                names.Add(name);
            }
            Volatile.Write(ref _names, names.AsReadOnly());
        }
    }

    /// <summary>The clip called <paramref name="name"/>, built on first request.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name; the message lists the ones that exist.</exception>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TryGet(name, out var clip) ? clip : throw new KeyNotFoundException(UnknownMessage(name));
    }

    public static bool TryGet(string name, [MaybeNullWhen(false)] out AudioClip clip)
    {
        if (name is not null && Cache.TryGetValue(name, out var entry))
        {
            clip = entry.Clip.Value;
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>Makes a fresh copy of a clip, bypassing the cache (the tests use it to check that building repeats exactly).</summary>
    internal static AudioClip Build(string name) =>
        Cache.TryGetValue(name, out var entry) ? new AudioClip(name, entry.Make()) : throw new KeyNotFoundException(UnknownMessage(name));

    private static string UnknownMessage(string name) =>
        $"No sound clip is called '{name}'. Known clips: {string.Join(", ", Names)}.";
}
