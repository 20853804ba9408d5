using System.Text.Json;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Store;

/// <summary>
/// The guns of the store, read from content/guns.json: for each store number its weapon slot, model and
/// finish, name, colour, price and how it shoots. The weapon set holds the same table as its gun list.
/// </summary>
public sealed class GunCatalog : GunList
{
    public const string FileName = DefaultFile;

    /// <summary>A hundred shots a second: faster than any gun fires, and more than a frame can show.</summary>
    public const float MaxRoundsPerMinute = 6000;

    private static readonly string[] RootKeys = ["slots", "guns"];
    private static readonly string[] GunKeys =
    [
        "number", "slot", "model", "finish", "name", "color", "price",
        "fire", "roundsPerMinute", "damage", "magazine", "reserve", "spread", "recoil", "reloadSeconds", "pellets", "scoped",
    ];
    private static readonly GunType[] Models = Array.FindAll(Enum.GetValues<GunType>(), t => t != GunType.Knife);
    private static readonly FireMode[] Triggers = [FireMode.Semi, FireMode.Auto, FireMode.Bolt];
    private static readonly Rarity[] Finishes = Enum.GetValues<Rarity>();

    private readonly int[] _prices;

    private GunCatalog(int slotCount, List<GunSpec> guns, int[] prices) : base(slotCount, guns) => _prices = prices;

    /// <summary>The catalogue of a host's content.</summary>
    public static GunCatalog Of(Host host) => Load<GunCatalog>(host, FileName);

    /// <summary>The price of gun n (1 to 33).</summary>
    public int PriceOf(int n) => _prices[Checked(n).Number];

    /// <summary>The store's name of gun n, such as "M1911 Common".</summary>
    public string NameOf(int n) => Checked(n).Name;

    /// <summary>The colour gun n's name is shown in: its finish's.</summary>
    public Color ColorOf(int n) => Checked(n).Color;

    private GunSpec Checked(int n) => Get(n) ?? throw new ArgumentOutOfRangeException(nameof(n), n, $"the guns are 1 to {Count}");

    /// <summary>
    /// Reads and checks the table: the store's 33 numbers each once, a slot of its own for each, known
    /// models, finishes and triggers, and numbers that make sense (no gun without rounds or reload time).
    /// </summary>
    public static GunCatalog? Read(TableReader r, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("guns", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            r.Problem(null, null, "expected an object with \"slots\" and a \"guns\" array");
            return null;
        }
        r.CheckKeys(root, null, RootKeys);
        bool slotsKnown = r.Int(root, null, "slots", 1, 1000, out int slots);
        var guns = new List<GunSpec>();
        var prices = new int[StoreManager.GunCount + 1];
        var entryOf = new int[StoreManager.GunCount + 1];
        var slotUser = new Dictionary<int, int>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string entry = $"entry {++i}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                r.Problem(entry, null, $"expected an object of {string.Join(", ", GunKeys)}");
                continue;
            }
            int before = r.ProblemCount;
            if (r.Int(e, entry, "number", 1, StoreManager.GunCount, out int n))
            {
                // Problems are named by gun once the number is known; a second entry of a number keeps its place.
                if (entryOf[n] != 0) r.Problem(entry, "number", $"gun {n} is listed twice (entries {entryOf[n]} and {i})");
                else
                {
                    entryOf[n] = i;
                    entry = $"gun {n}";
                }
            }
            r.CheckKeys(e, entry, GunKeys);
            if (r.Int(e, entry, "slot", 0, slotsKnown ? slots - 1 : int.MaxValue, out int slot) && n > 0)
            {
                if (slotUser.TryGetValue(slot, out int other)) r.Problem(entry, "slot", $"slot {slot} is taken by gun {other} too");
                else slotUser[slot] = n;
            }
            r.Choice(e, entry, "model", Models, out var model);
            r.Choice(e, entry, "finish", Finishes, out var finish);
            r.Text(e, entry, "name", out var name);
            r.Colour(e, entry, "color", out var color);
            r.Int(e, entry, "price", 1, int.MaxValue, out int price);
            r.Choice(e, entry, "fire", Triggers, out var fire);
            r.Number(e, entry, "roundsPerMinute", 0, aboveMin: true, out float rate, MaxRoundsPerMinute);
            r.Number(e, entry, "damage", 0, aboveMin: true, out float damage);
            r.Int(e, entry, "magazine", 1, 10_000, out int magazine);
            r.Int(e, entry, "reserve", 0, 100_000, out int reserve);
            r.Number(e, entry, "spread", 0, aboveMin: false, out float spread);
            r.Number(e, entry, "recoil", 0, aboveMin: false, out float recoil);
            r.Number(e, entry, "reloadSeconds", 0, aboveMin: true, out float reload);
            r.Int(e, entry, "pellets", 1, 100, out int pellets);
            r.Flag(e, entry, "scoped", out bool scoped);
            if (r.ProblemCount > before) continue;
            prices[n] = price;
            guns.Add(new GunSpec(n, slot, model.ToString(), finish, name, color,
                new GunStats(fire, rate, damage, magazine, reserve, spread, recoil, reload, pellets, scoped)));
        }
        for (int n = 1; n <= StoreManager.GunCount; n++)
            if (entryOf[n] == 0) r.Problem(null, "guns", $"gun {n} is missing (the store sells guns 1 to {StoreManager.GunCount}, each once)");
        return r.ProblemCount > 0 ? null : new GunCatalog(slots, guns, prices);
    }
}
