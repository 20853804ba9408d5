/*
 * Checks the gun table in the content file from two directions. The shipped file is read through
 * the real loader and compared with a full copy of the expected numbers kept here, by gun number
 * and by slot. Then damaged versions are written to a temporary content folder, and the loader has
 * to refuse them with a ContentException whose problems name the place and the cause. LoadBroken
 * is the shared path for the damaged cases, and Load also supplies the shipped table to
 * GunCompareTests.
 */
using System.Text.Json.Nodes;
using ShootingRange.Game;
using ShootingRange.Game.Store;
using ShootingRange.Platform;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

public class GunCatalogTests
{
    /// <summary>The shipped catalogue, read by the real loader.</summary>
    public static GunCatalog Load() =>
        new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()).LoadTable<GunCatalog>(GunCatalog.FileName);

    /// <summary>
    /// One expected gun, flat so that each fits on a line. Within a model the finishes follow fixed
    /// ratios to Common: Epic has 1.15 times the damage, 0.8 of the spread and 0.9 of the recoil
    /// and reload; Legendary has 1.3, 0.6, 0.75 and 0.8. For M1911 damage that is 35, 40.25 and
    /// 45.5. Digits such as 0.42000002f are the exact float values, and tidying them to 0.42f would
    /// break the comparison.
    /// </summary>
    private sealed record Row(int Number, int Slot, GunType Model, Rarity Finish, string Name, int Price, FireMode Mode, float Rate,
        float Damage, int Magazine, int Reserve, float Spread, float Recoil, float Reload, int Pellets, bool Scoped);

    // The guns as the game has always had them, written out once from the table in code that the content
    // file replaced; the file must give exactly these numbers.
    private static readonly Row[] Today =
    [
        new(1, 2, GunType.M1911, Rarity.Common, "M1911 Common", 3000, FireMode.Semi, 400f, 35f, 8, 24, 0.7f, 2.4f, 1.4f, 1, false),
        new(2, 22, GunType.M1911, Rarity.Epic, "M1911 Epic", 4000, FireMode.Semi, 400f, 40.25f, 9, 32, 0.56f, 2.16f, 1.26f, 1, false),
        new(3, 21, GunType.M1911, Rarity.Legendary, "M1911 Legendary", 5000, FireMode.Semi, 400f, 45.5f, 10, 40, 0.42000002f, 1.8000001f, 1.12f, 1, false),
        new(4, 3, GunType.ShotGun, Rarity.Common, "ShotGun Common", 7000, FireMode.Bolt, 75f, 14f, 6, 18, 4.5f, 6f, 2.6f, 8, false),
        new(5, 23, GunType.ShotGun, Rarity.Epic, "ShotGun Epic", 7500, FireMode.Bolt, 75f, 16.1f, 7, 24, 3.6000001f, 5.3999996f, 2.34f, 8, false),
        new(6, 24, GunType.ShotGun, Rarity.Legendary, "ShotGun Legendary", 8000, FireMode.Bolt, 75f, 18.199999f, 8, 30, 2.7f, 4.5f, 2.08f, 8, false),
        new(7, 17, GunType.Kar98, Rarity.Common, "Kar98 Common", 9000, FireMode.Bolt, 48f, 110f, 5, 20, 0.15f, 6.5f, 2.8f, 1, false),
        new(8, 35, GunType.Kar98, Rarity.Epic, "Kar98 Epic", 9500, FireMode.Bolt, 48f, 126.5f, 6, 25, 0.120000005f, 5.85f, 2.52f, 1, false),
        new(9, 36, GunType.Kar98, Rarity.Legendary, "Kar98 Legendary", 10000, FireMode.Bolt, 48f, 143f, 7, 30, 0.09f, 4.875f, 2.24f, 1, false),
        new(10, 6, GunType.M4, Rarity.Common, "M4 Common", 13000, FireMode.Auto, 750f, 28f, 30, 90, 1.2f, 1.4f, 2f, 1, false),
        new(11, 30, GunType.M4, Rarity.Epic, "M4 Epic", 13500, FireMode.Auto, 750f, 32.2f, 35, 120, 0.96000004f, 1.26f, 1.8f, 1, false),
        new(12, 29, GunType.M4, Rarity.Legendary, "M4 Legendary", 14000, FireMode.Auto, 750f, 36.399998f, 40, 150, 0.72f, 1.05f, 1.6f, 1, false),
        new(13, 5, GunType.Ak47, Rarity.Common, "Ak47 Common", 15000, FireMode.Auto, 600f, 34f, 30, 90, 1.6f, 2.1f, 2.3f, 1, false),
        new(14, 27, GunType.Ak47, Rarity.Epic, "Ak47 Epic", 16000, FireMode.Auto, 600f, 39.1f, 35, 120, 1.2800001f, 1.8899999f, 2.07f, 1, false),
        new(15, 28, GunType.Ak47, Rarity.Legendary, "Ak47 Legendary", 17000, FireMode.Auto, 600f, 44.199997f, 40, 150, 0.96000004f, 1.5749999f, 1.84f, 1, false),
        new(16, 7, GunType.Ak47Scoped, Rarity.Common, "Ak47 Scoped Common", 20000, FireMode.Auto, 600f, 36f, 30, 90, 1f, 1.9f, 2.3f, 1, true),
        new(17, 31, GunType.Ak47Scoped, Rarity.Epic, "Ak47 Scoped Epic", 22000, FireMode.Auto, 600f, 41.399998f, 35, 120, 0.8f, 1.7099999f, 2.07f, 1, true),
        new(18, 32, GunType.Ak47Scoped, Rarity.Legendary, "Ak47 Scoped Legendary", 25000, FireMode.Auto, 600f, 46.8f, 40, 150, 0.6f, 1.425f, 1.84f, 1, true),
        new(19, 15, GunType.Mosin, Rarity.Common, "Mosin Common", 28000, FireMode.Bolt, 42f, 130f, 5, 25, 0.05f, 7.5f, 3f, 1, true),
        new(20, 33, GunType.Mosin, Rarity.Epic, "Mosin Epic", 30000, FireMode.Bolt, 42f, 149.5f, 6, 30, 0.040000003f, 6.75f, 2.6999998f, 1, true),
        new(21, 34, GunType.Mosin, Rarity.Legendary, "Mosin Legendary", 34000, FireMode.Bolt, 42f, 169f, 7, 35, 0.030000001f, 5.625f, 2.4f, 1, true),
        new(22, 20, GunType.Bren, Rarity.Common, "Bren Common", 40000, FireMode.Auto, 500f, 40f, 30, 90, 1.7f, 2.5f, 3.2f, 1, false),
        new(23, 41, GunType.Bren, Rarity.Epic, "Bren Epic", 45000, FireMode.Auto, 500f, 46f, 35, 120, 1.36f, 2.25f, 2.8799999f, 1, false),
        new(24, 42, GunType.Bren, Rarity.Legendary, "Bren Legendary", 50000, FireMode.Auto, 500f, 52f, 40, 150, 1.0200001f, 1.875f, 2.5600002f, 1, false),
        new(25, 4, GunType.MP5, Rarity.Common, "MP5 Common", 60000, FireMode.Auto, 800f, 22f, 30, 120, 1.4f, 1f, 1.8f, 1, false),
        new(26, 25, GunType.MP5, Rarity.Epic, "MP5 Epic", 63000, FireMode.Auto, 800f, 25.3f, 35, 150, 1.12f, 0.9f, 1.6199999f, 1, false),
        new(27, 26, GunType.MP5, Rarity.Legendary, "MP5 Legendary", 68000, FireMode.Auto, 800f, 28.599998f, 40, 180, 0.84000003f, 0.75f, 1.4399999f, 1, false),
        new(28, 19, GunType.Sten, Rarity.Common, "Sten Common", 70000, FireMode.Auto, 550f, 24f, 32, 96, 2f, 1.3f, 2f, 1, false),
        new(29, 40, GunType.Sten, Rarity.Epic, "Sten Epic", 74000, FireMode.Auto, 550f, 27.599998f, 37, 128, 1.6f, 1.17f, 1.8f, 1, false),
        new(30, 39, GunType.Sten, Rarity.Legendary, "Sten Legendary", 78000, FireMode.Auto, 550f, 31.199999f, 42, 160, 1.2f, 0.97499996f, 1.6f, 1, false),
        new(31, 16, GunType.PPSH, Rarity.Common, "PPSH Common", 80000, FireMode.Auto, 900f, 20f, 71, 142, 2.2f, 1.1f, 3f, 1, false),
        new(32, 37, GunType.PPSH, Rarity.Epic, "PPSH Epic", 90000, FireMode.Auto, 900f, 23f, 81, 213, 1.7600001f, 0.99f, 2.6999998f, 1, false),
        new(33, 38, GunType.PPSH, Rarity.Legendary, "PPSH Legendary", 99000, FireMode.Auto, 900f, 26f, 91, 284, 1.32f, 0.82500005f, 2.4f, 1, false),
    ];

    /// <summary>
    /// The colour follows from the finish alone, so the rows don't carry one. Channels are bytes
    /// divided by 255: Epic is #D01A00, Legendary #FF8400, and Common falls through to white.
    /// </summary>
    private static Color TodayColour(Rarity r) => r switch
    {
        Rarity.Epic => new Color(208 / 255f, 26 / 255f, 0),
        Rarity.Legendary => new Color(1, 132 / 255f, 0),
        _ => new Color(1, 1, 1),
    };

    [Fact]
    public void The_content_file_holds_the_guns_exactly_as_they_were()
    {
        var guns = Load();
        // The two counts differ because slots may stay empty: 43 slots less 33 guns leaves the ten
        // checked at the end.
        Assert.Equal((33, 43), (guns.Count, guns.SlotCount));
        foreach (var r in Today)
        {
            // The row is rebuilt as the catalogue's own type so that one comparison covers the
            // whole gun. It has no tolerance, so a float that is off in its last digit fails.
            var expected = new GunSpec(r.Number, r.Slot, r.Model.ToString(), r.Finish, r.Name, TodayColour(r.Finish),
                new GunStats(r.Mode, r.Rate, r.Damage, r.Magazine, r.Reserve, r.Spread, r.Recoil, r.Reload, r.Pellets, r.Scoped));
            Assert.Equal(expected, guns.Get(r.Number));
            // The price is not part of GunSpec, so it needs its own check.
            Assert.Equal(r.Price, guns.PriceOf(r.Number));
            // Both lookups must lead to one object; an equal copy in the slot table would fail.
            Assert.Same(guns.Get(r.Number), guns.InSlot(r.Slot));
        }
        // No gun uses slots 0, 1, 8 to 14 or 18.
        foreach (int slot in new[] { 0, 1, 8, 9, 10, 11, 12, 13, 14, 18 }) Assert.Null(guns.InSlot(slot));
    }

    /// <summary>
    /// A row passes if its text begins one of the reported problems, so one edit can have several
    /// rows: giving entry 5 the number 4 both repeats gun 4 and leaves gun 5 missing. Problems with
    /// the number itself are reported by entry, the others by gun number. The rate has two upper
    /// limits: 1e39 is too large for a float and so not finite, while 1e30 fits but exceeds 6000.
    /// </summary>
    [Theory]
    // entry (1-based), key, new value (null: the key removed) → the problem, after "guns.json, "
    [InlineData(5, "number", "4", "entry 5, number: gun 4 is listed twice (entries 4 and 5)")]
    [InlineData(5, "number", "4", "guns: gun 5 is missing (the store sells guns 1 to 33, each once)")]
    [InlineData(2, "number", "34", "entry 2, number: expected a whole number from 1 to 33, found the number 34")]
    [InlineData(2, "number", "0", "entry 2, number: expected a whole number from 1 to 33, found the number 0")]
    [InlineData(2, "number", "\"2\"", "entry 2, number: expected a whole number from 1 to 33, found the string \"2\"")]
    [InlineData(3, "slot", "2", "gun 3, slot: slot 2 is taken by gun 1 too")]
    [InlineData(3, "slot", "43", "gun 3, slot: expected a whole number from 0 to 42, found the number 43")]
    [InlineData(3, "model", "\"Laser\"", "gun 3, model: expected one of M1911, ShotGun, Kar98, M4, Ak47, Ak47Scoped, Mosin, Bren, MP5, Sten, PPSH, found the string \"Laser\"")]
    [InlineData(3, "model", "\"Knife\"", "gun 3, model: expected one of M1911,")]
    [InlineData(3, "finish", "\"Rare\"", "gun 3, finish: expected one of Common, Epic, Legendary, found the string \"Rare\"")]
    [InlineData(3, "fire", "\"Melee\"", "gun 3, fire: expected one of Semi, Auto, Bolt, found the string \"Melee\"")]
    [InlineData(7, "damage", "0", "gun 7, damage: expected a number above 0, found the number 0")]
    [InlineData(7, "roundsPerMinute", "1e39", "gun 7, roundsPerMinute: expected a finite number, found the number 1e39")]
    [InlineData(7, "roundsPerMinute", "1e30", "gun 7, roundsPerMinute: expected a number above 0 and at most 6000, found the number 1e30")]
    [InlineData(7, "reloadSeconds", "-1", "gun 7, reloadSeconds: expected a number above 0, found the number -1")]
    [InlineData(7, "spread", "-0.5", "gun 7, spread: expected a number of at least 0, found the number -0.5")]
    [InlineData(7, "magazine", "0", "gun 7, magazine: expected a whole number from 1 to 10000, found the number 0")]
    [InlineData(7, "pellets", "1.5", "gun 7, pellets: expected a whole number from 1 to 100, found the number 1.5")]
    [InlineData(7, "price", "0", "gun 7, price: expected a whole number from 1 to 2147483647, found the number 0")]
    [InlineData(7, "color", "\"red\"", "gun 7, color: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found the string \"red\"")]
    [InlineData(7, "name", "\"\"", "gun 7, name: expected text, found the string \"\"")]
    [InlineData(7, "scoped", "1", "gun 7, scoped: expected true or false, found the number 1")]
    [InlineData(7, "price", null, "gun 7, price: missing")]
    [InlineData(7, "ammo", "30", "gun 7: unknown key 'ammo' (expected one of number, slot,")]
    public void A_broken_entry_is_refused_naming_the_file_the_gun_and_the_key(int entry, string key, string? value, string problem)
    {
        // Starting from the shipped file keeps the rest of the table valid, so the problems come
        // from the one edit.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, GunCatalog.FileName)))!;
        // Entries are counted from 1 as in the messages, the array from 0: entry 7 is guns[6].
        var gun = json["guns"]![entry - 1]!.AsObject();
        // The value is JSON text, not a plain string: 4 becomes a number and "2" in quotes a
        // string. Assigning to a key the gun lacks adds it, which is how the 'ammo' row gets its
        // unknown key.
        if (value is null) gun.Remove(key);
        else gun[key] = JsonNode.Parse(value);
        var e = LoadBroken(json.ToJsonString());
        // Only the start is compared, so a row may cut a long list of allowed values short, and
        // other problems may stand beside the expected one.
        Assert.Contains(e.Problems, p => p.ToString().StartsWith("guns.json, " + problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// These rows replace the whole file, and null stands for no file at all. The malformed text is
    /// 23 characters long, so the error at column 24 lies just past its end, where the unclosed
    /// array breaks off. Whole-file problems follow the file name after a colon, those tied to a
    /// key or entry after a comma.
    /// </summary>
    [Theory]
    [InlineData(null, "guns.json: no such file in the content folder")]
    [InlineData("{\"slots\": 43, \"guns\": [", "guns.json: line 1, column 24: malformed JSON")]
    [InlineData("[]", "guns.json: expected an object with \"slots\" and a \"guns\" array")]
    [InlineData("{\"slots\": 43, \"guns\": [], \"slots\": 44}", "guns.json, slots: duplicate key 'slots'")]
    [InlineData("{\"slots\": 0, \"guns\": []}", "guns.json, slots: expected a whole number from 1 to 1000, found the number 0")]
    [InlineData("{\"slots\": 43, \"guns\": [7]}", "guns.json, entry 1: expected an object of number, slot,")]
    [InlineData("{\"slots\": 43, \"guns\": []}", "guns.json, guns: gun 1 is missing")]
    public void A_broken_file_is_refused_with_what_is_wrong(string? text, string problem)
    {
        var e = LoadBroken(text);
        Assert.Contains(e.Problems, p => p.ToString().StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_is_refused_each_time_it_is_asked_for_and_a_mended_one_is_then_read()
    {
        // Well-formed JSON without the "guns" array, so the refusal comes from the table's own
        // rules and not from the JSON parser.
        using var folder = new ContentFolder().Write(GunCatalog.FileName, "{\"slots\": 43}");
        Assert.Throws<ContentException>(() => folder.Loader.LoadTables());
        // Asks the same loader again, now for the single table by its kit-level type. The earlier
        // failure must not leave a half-read table behind that this call would return.
        Assert.Throws<ContentException>(() => folder.Loader.LoadTable<GunList>(GunList.DefaultFile));
        // The file is mended under the same loader, so the read that follows succeeds only if the
        // loader has not held on to the failure.
        folder.Write(GunCatalog.FileName, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, GunCatalog.FileName)));
        // The weapon set's kit-level view and the store's catalogue are the one table.
        Assert.Same(folder.Loader.LoadTable<GunList>(GunList.DefaultFile), folder.Loader.LoadTable<GunCatalog>(GunCatalog.FileName));
    }

    /// <summary>
    /// Returns the refusal so that the caller can look through its problems; a load that succeeds
    /// fails the test here.
    /// </summary>
    private static ContentException LoadBroken(string? text)
    {
        using var folder = new ContentFolder();
        // Only null removes the file. Any other text is written as it stands, valid JSON or not.
        if (text is null) folder.Delete(GunCatalog.FileName);
        else folder.Write(GunCatalog.FileName, text);
        // Assert.Throws accepts this exact type only, so a raw JSON or file error escaping from
        // the loader would fail the test as well.
        return Assert.Throws<ContentException>(() => folder.Loader.LoadTable<GunCatalog>(GunCatalog.FileName));
    }
}
