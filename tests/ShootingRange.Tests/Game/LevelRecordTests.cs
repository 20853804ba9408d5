/*
 * Checks the rules behind what the player is told about a win: stars and accuracy, the bests
 * LevelRecord keeps in a PrefStore, the wave count and the settings' readouts. The rules
 * themselves are called directly with numbers, while the bests go through a real store in a
 * temporary folder, and the last test presses buttons in a MenuFixture. A best is kept under a key
 * made of a prefix, a location and a level.
 */
using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Game.Settings;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The stars a win earns, the bests kept for each level, the HUD's wave counter and the settings' readouts.</summary>
public class LevelRecordTests
{
    /// <summary>
    /// A win earns one star, accuracy of 75 or more adds one, and 6 or more rounds left add
    /// another; each bound is tried from both sides.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 1)]      // a win alone
    [InlineData(74.9f, 5, 1)]    // just short on both counts
    [InlineData(75f, 5, 2)]      // a steady aim
    [InlineData(40f, 6, 2)]      // rounds to spare
    [InlineData(75f, 6, 3)]
    [InlineData(100f, 24, 3)]
    [InlineData(100f, -1, 2)]    // no rounds counted is none to spare
    public void Stars_follow_the_rule_the_win_panel_shows(float accuracy, int roundsLeft, int stars)
    {
        Assert.Equal(stars, LevelRecord.StarsFor(new LevelResult(accuracy, roundsLeft, 30)));
        // Marks gives one character for each star.
        Assert.Equal(stars, LevelRecord.Marks(stars).Length);
    }

    /// <summary>
    /// The last figure is a percentage already rounded to one decimal: 2 of 3 is 66.667, which
    /// would not equal 66.7 at the three decimals compared. No shots fired gives 100 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 75f)]
    [InlineData(5, 4, 100f)]   // a shotgun shot clearing several is shown as 100 at most
    [InlineData(2, 3, 66.7f)]
    [InlineData(4, 0, 100f)]   // cleared without a counted shot (a blast)
    public void Accuracy_of_a_win_is_clears_per_shot_at_most_100(int cleared, int fired, float percent) =>
        Assert.Equal(percent, WinRecord.AccuracyOf(cleared, fired), 3);

    [Fact]
    public void Bests_are_only_raised_and_survive_a_restart_of_the_store()
    {
        using var dir = new TempDir();
        // The folder's lock outlives both stores, so the restart tested is that of the store
        // alone.
        using var held = InstanceLock.TryAcquire(dir.Path);
        using (var store = PrefStore.Open(dir.Path, new DebugLog()))
        {
            Assert.False(LevelRecord.Best(store, "city", 7).Any);
            Assert.True(LevelRecord.Record(store, "city", 7, new LevelResult(60, 8, 40)));     // first win: 2 stars
            Assert.False(LevelRecord.Record(store, "city", 7, new LevelResult(50, 2, 45)));    // worse in every way: nothing written
            Assert.True(LevelRecord.Record(store, "city", 7, new LevelResult(55, 1, 30)));     // faster only
            // Each part of a best is kept by itself, so this one mixes two wins: 2 stars and 60
            // from the first, 30 from the third, whose own 55 and single star are lower.
            Assert.Equal(new LevelBest(2, 60, 30), LevelRecord.Best(store, "city", 7));
            Assert.False(LevelRecord.Best(store, "city", 8).Any);                                // other levels untouched
            Assert.False(LevelRecord.Best(store, "desert", 7).Any);
        }
        using (var again = PrefStore.Open(dir.Path, new DebugLog()))
        {
            Assert.Equal(new LevelBest(2, 60, 30), LevelRecord.Best(again, "city", 7));
            Assert.True(LevelRecord.Record(again, "city", 7, new LevelResult(90, 12, 50)));
            // Stars and accuracy rise, but the time stays at 30 because 50 is slower: for time,
            // the lower value is the better one.
            Assert.Equal(new LevelBest(3, 90, 30), LevelRecord.Best(again, "city", 7));
        }
    }

    /// <summary>
    /// Stars run from 1 to 3, so 0, 4 and -1 are all read back as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void A_damaged_best_counts_as_none(int stars, int expected)
    {
        using var dir = new TempDir();
        using var held = InstanceLock.TryAcquire(dir.Path);
        using var store = PrefStore.Open(dir.Path, new DebugLog());
        store.WriteInt(LevelRecord.Key(LevelRecord.StarsPrefix, "town", 3), stars);
        // Comparisons with NaN are false, so a stored NaN taken at face value could keep a later
        // accuracy from ever counting as higher; the win of 80 below must still replace it.
        store.WriteFloat(LevelRecord.Key(LevelRecord.AccuracyPrefix, "town", 3), float.NaN);
        Assert.Equal(expected, LevelRecord.Best(store, "town", 3).Stars);
        Assert.True(LevelRecord.Record(store, "town", 3, new LevelResult(80, 0, 12)));
        Assert.Equal(new LevelBest(2, 80, 12), LevelRecord.Best(store, "town", 3));
    }

    [Theory]
    // A wave that reports c clears is listed c times; the counter names the wave of the group shown last.
    [InlineData(new[] { 3 }, 1, 1, 1)]
    [InlineData(new[] { 3 }, 3, 1, 1)]
    [InlineData(new[] { 3, 2, 1 }, 3, 1, 3)]
    [InlineData(new[] { 3, 2, 1 }, 4, 2, 3)]
    [InlineData(new[] { 3, 2, 1 }, 6, 3, 3)]
    [InlineData(new[] { 1, 1 }, 2, 2, 2)]
    public void The_wave_counter_follows_the_level_s_groups(int[] clearsPerWave, int shown, int wave, int waves)
    {
        using var t = new TestHost();
        var groups = new List<SceneObject>();
        for (int w = 0; w < clearsPerWave.Length; w++)
        {
            var o = t.Host.CreateObject("Wave " + (w + 1));
            // The same object is added once per clear. For 3, 2, 1 the list is wave 1 three times,
            // wave 2 twice and wave 3 once, so the fourth group shown belongs to wave 2 of 3.
            for (int c = 0; c < clearsPerWave[w]; c++) groups.Add(o);
        }
        Assert.Equal((wave, waves), LevelRecord.WaveOf(groups, shown, groups.Count));
    }

    [Fact]
    public void The_shipped_levels_count_their_waves_from_their_trackers()
    {
        // Every level starts on its first wave and ends on its last, which is never more than its clears.
        using var t = new TestHost(new ShootingRange.Platform.Content.ContentLoader(ShootingRange.Platform.Content.ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry()), prefs: true);
        // The selected level is saved before the scene loads, yet the trackers of all twenty
        // levels are read below, since WaveOf needs just a list, a position and a limit.
        t.Prefs!.WriteInt("SelectedLevel", 1);
        t.Host.LoadSceneNow("ShootingRange3City");
        for (int n = 1; n <= 20; n++)
        {
            var tr = t.Host.Find($"Levels/Level {n}")!.GetComponent<levelhandlers>()!;
            var (first, waves) = LevelRecord.WaveOf(tr.hurdles, 1, tr.limit);
            Assert.Equal(1, first);
            Assert.InRange(waves, 1, tr.limit);
            Assert.Equal((waves, waves), LevelRecord.WaveOf(tr.hurdles, tr.limit, tr.limit));
        }
    }

    /// <summary>
    /// The slider's ends, 0.001 and 0.2, read 1 and 100. Its middle, 0.1005, falls at 50.5 and is
    /// shown as 51, and 5 is held at 100.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 1)]
    [InlineData(0.2f, 100)]
    [InlineData(0.1005f, 51)]
    [InlineData(5f, 100)]
    public void The_look_speed_reads_1_to_100_over_the_slider(float value, int shown) =>
        Assert.Equal(shown, SettingsReadout.Scale(value, 0.001f, 0.2f));

    [Theory]
    [InlineData("Canvas/Settings/Box/Low", 0)]
    [InlineData("Canvas/Settings/Box/Medium", 1)]
    [InlineData("Canvas/Settings/Box/High", 2)]
    public void The_quality_in_force_is_marked_on_its_button(string press, int marked)
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Settings");
        m.Press(press);
        m.T.Frames(1);
        var readout = m.Get<SettingsReadout>("Canvas/Settings");
        // Every mark is checked, so a second button left marked fails the test as well.
        for (int k = 0; k < readout.marks.Count; k++)
            Assert.Equal(k == marked, readout.IsMarked(k));
    }
}
