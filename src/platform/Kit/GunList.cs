using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Kit;

/// <summary>
/// The guns there are, numbered 1 to <see cref="Count"/>, and the slots of the weapon order they sit in.
/// The kit only holds and fires them; the game says which guns exist, in a content table that a
/// weapon set and a gun model ask the content loader for by file name.
/// </summary>
public class GunList
{
    /// <summary>The table a weapon set reads unless the scene names another.</summary>
    public const string DefaultFile = "guns.json";

    private readonly GunSpec[] _byNumber;
    private readonly GunSpec?[] _bySlot;

    /// <summary>A list of the guns 1 to n, in any order, each in its own slot below <paramref name="slotCount"/>.</summary>
    public GunList(int slotCount, IReadOnlyList<GunSpec> guns)
    {
        if (slotCount < 1) throw new ArgumentOutOfRangeException(nameof(slotCount), slotCount, "a weapon order has at least one slot");
        _byNumber = new GunSpec[guns.Count];
        _bySlot = new GunSpec?[slotCount];
        foreach (var g in guns)
        {
            if (g.Number < 1 || g.Number > guns.Count) throw new ArgumentException($"gun {g.Number} is outside 1 to {guns.Count}", nameof(guns));
            if (g.Slot < 0 || g.Slot >= slotCount) throw new ArgumentException($"gun {g.Number}: slot {g.Slot} is outside 0 to {slotCount - 1}", nameof(guns));
            if (_byNumber[g.Number - 1] is not null) throw new ArgumentException($"gun {g.Number} is listed twice", nameof(guns));
            if (_bySlot[g.Slot] is { } other) throw new ArgumentException($"guns {other.Number} and {g.Number} share slot {g.Slot}", nameof(guns));
            _byNumber[g.Number - 1] = g;
            _bySlot[g.Slot] = g;
        }
    }

    /// <summary>Guns in the list, numbered 1 to Count.</summary>
    public int Count => _byNumber.Length;

    /// <summary>Slots of the weapon order; those no gun uses hold a knife (slot 0) or a spare of gun 1.</summary>
    public int SlotCount => _bySlot.Length;

    /// <summary>Gun n (1 to Count), or null when there is none.</summary>
    public GunSpec? Get(int number) => number >= 1 && number <= _byNumber.Length ? _byNumber[number - 1] : null;

    /// <summary>The slot of gun n, or −1 when the number is not a gun.</summary>
    public int SlotOf(int number) => Get(number)?.Slot ?? -1;

    /// <summary>The gun in a slot, or null when no gun sits there.</summary>
    public GunSpec? InSlot(int slot) => slot >= 0 && slot < _bySlot.Length ? _bySlot[slot] : null;

    /// <summary>The list a host's content holds in <paramref name="file"/>.</summary>
    public static GunList Of(Host host, string file = DefaultFile) => Load<GunList>(host, file);

    /// <summary>A table of guns of a host's content, as the type it was read as.</summary>
    protected static T Load<T>(Host host, string file) where T : class =>
        (host.Content ?? throw new InvalidOperationException("this host has no content folder to read the guns from")).LoadTable<T>(file);
}
