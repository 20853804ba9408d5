/*
 * Runs the store, the log and the whole game on small tmpfs mounts, fills them, and checks both
 * what was reported and what is on disk afterwards. Some tests open PrefStore and FileLogSink in
 * this process, others start the game as a child process and follow its output. MountedFolder.Fill
 * takes the remaining room and returns the path of a filler file, so deleting that file gives the
 * room back. Saved values are checked through a store opened again after the first user of the
 * folder has closed it or exited, with the InstanceLock taken first.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>The disk filling up during play, on a real size-limited folder: the game goes on, says so once, and loses nothing committed.</summary>
public class FullDiskTests
{
    /// <summary>
    /// The two cases are two ways for unsaved changes to reach the disk once there is room. They
    /// also decide the last value checked: "after" reads 1 when a further write did the saving, and
    /// 0, the value of a key never written, when Tick did.
    /// </summary>
    [MountTheory]
    [InlineData("the next write")]
    [InlineData("the frame loop's tick, with no change")]
    public void A_write_on_a_full_disk_is_kept_reported_once_and_saved_once_there_is_room(string savedBy)
    {
        using var disk = MountedFolder.Tmpfs(1 << 20);
        var messages = new List<string>();
        // Declared before the store, so it is disposed after it: the folder stays locked until the
        // store has closed.
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            store.Trouble += messages.Add;
            for (int k = 1; k <= 20; k++) store.WriteInt($"k{k}", k);
            var filler = disk.Fill();

            // Enough writes to need new journal pages, on a disk with no room for them.
            for (int k = 1; k <= 300; k++) store.WriteInt($"late{k}", k);
            store.WriteFloat("senstivity", 0.25f);
            // One message however many of the 301 writes found no room: Trouble reports the change
            // of state, not each failed write.
            Assert.Single(messages);
            Assert.Contains("could not be saved (database or disk is full)", messages[0]);
            Assert.True(store.UnsavedCount > 0);
            // Play reads what it wrote, and what was committed before is untouched.
            Assert.Equal(300, store.ReadInt("late300"));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
            Assert.Equal(20, store.ReadInt("k20"));

            // The room must come back before the write or tick below, which is what makes the
            // store try again.
            File.Delete(filler);
            if (savedBy == "the next write") store.WriteInt("after", 1);
            else store.Tick();
            // Recovery is announced through the same Trouble event, so it is the last entry of the
            // same list.
            Assert.Equal("Your progress is being saved again.", messages[^1]);
            Assert.Equal(0, store.UnsavedCount);
        }

        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            Assert.Null(store.Notice);
            Assert.Equal((20, 300, savedBy == "the next write" ? 1 : 0), (store.ReadInt("k20"), store.ReadInt("late300"), store.ReadInt("after")));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
        }
    }

    [MountFact]
    public async Task The_game_plays_on_when_the_disk_fills_the_log_gives_way_says_so_once_and_every_change_is_saved()
    {
        using var disk = MountedFolder.Tmpfs(4 << 20);
        var data = Directory.CreateDirectory(Path.Combine(disk.Path, "data")).FullName;
        PlayerChoice.Write(data, level: 1);
        using var game = ChildProcess.Game("--headless", "--scene", "ShootingRange3City", "--autoplay", "--quit-after", "60", "--data-dir", data, "--log");
        // The disk is filled only after a first shot has been reported, so the game has started up
        // with room to spare.
        await Until(() => game.Stderr.Contains("\nshooting\n"), game);
        var filler = disk.Fill();
        // The log stops first; the store goes on saving in the room its small WAL already holds, or in what the
        // log and the WAL give back.
        await Until(() => game.Stderr.Contains("stopped writing"), game);
        // Counted after the log has stopped, so the wait below proves that play goes on without
        // it. With 10 shots here it needs at least 13.
        int shotsAtFull = Count(game.Stderr, "\nshooting\n");
        await Until(() => Count(game.Stderr, "\nshooting\n") > shotsAtFull + 2, game);
        // Signal 15 is SIGTERM. The filler is deleted only after the game's output has ended, so
        // the shutdown has to manage on the full disk.
        game.Signal(15);
        await game.ReadToEndAsync();
        File.Delete(filler);

        Assert.Equal(0, await game.WaitForExitAsync());
        // Drops the lines of an ordinary run, which are the run's start, the quit line and the one
        // about a signal received. The only game message left may be the log's.
        var told = game.Stderr.Split('\n').Where(l => l.StartsWith("shooting-range: ", StringComparison.Ordinal) && !l.StartsWith(LogFile.RunStart, StringComparison.Ordinal) && !l.StartsWith("shooting-range: quit", StringComparison.Ordinal) && !l.Contains("received")).ToArray();
        var only = Assert.Single(told);
        Assert.Contains("debug.log stopped writing", only);
        Assert.EndsWith("the game goes on without it", only);
        using var held = InstanceLock.TryAcquire(data);
        using var store = PrefStore.Open(data, new DebugLog());
        Assert.Null(store.Notice);
        // The number of shots depends on timing, so only that some were saved can be checked.
        Assert.True(store.ReadInt("shootsFired") > 0);
    }

    // The built-in player's whole route from an empty data folder, on a disk with room for little more than the
    // store: the WAL stays small and the log gives way, so every win, purchase and unlock is in the file.
    // Each route takes a quarter of a minute, so the two cases run side by side, on a disk each.
    [MountFact]
    public async Task The_whole_route_is_saved_on_a_nearly_full_disk_and_when_another_program_fills_it_for_a_while() =>
        await Task.WhenAll(WholeRouteSaved("nothing else on the disk"), WholeRouteSaved("another program fills the disk for 4 s"));

    /// <summary>
    /// Plays one route with the same step and seed in either case, so that only the other use of
    /// the disk differs. The expected cash and guns are worked out from the lines the game printed,
    /// then compared with the reopened store.
    /// </summary>
    private static async Task WholeRouteSaved(string other)
    {
        using var disk = MountedFolder.Tmpfs(600 << 10);
        var data = Path.Combine(disk.Path, "data");
        using var game = ChildProcess.Game("--headless", "--autoplay", "--fixed-dt", "0.0166", "--seed", "1", "--data-dir", data);
        var report = new List<string>();
        // The hog is awaited inside the loop. Lines printed meanwhile are read afterwards, so the
        // report still holds the whole route.
        for (string? line; (line = await game.ReadLineAsync()) is not null;)
        {
            report.Add(line);
            if (other != "nothing else on the disk" && line.StartsWith("autoplay: city level 2: won", StringComparison.Ordinal))
                await Hog(disk, TimeSpan.FromSeconds(4));
        }

        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        Assert.Contains(report, l => l.StartsWith("autoplay: route done: 0 levels lost", StringComparison.Ordinal));
        Assert.DoesNotContain("could not be saved", game.Stderr);
        using var held = InstanceLock.TryAcquire(data);
        using var store = PrefStore.Open(data, new DebugLog());
        Assert.Null(store.Notice);
        Assert.Equal((20, 20, 20), (store.ReadInt("CityLevel"), store.ReadInt("DesertLevel"), store.ReadInt("TownLevel")));
        // The cash after the last win less what it spent after it, and every gun the player bought, as it reported them.
        int lastWin = report.FindLastIndex(l => l.Contains(": won, ", StringComparison.Ordinal));
        // A line such as "autoplay: buys gun 4, ... for 500" gives 500 here, and its fourth word
        // "4," gives gun 4 below. Skipping to the last win leaves out earlier purchases, which
        // that win's cash already reflects.
        int spent = report.Skip(lastWin).Where(l => l.StartsWith("autoplay: buys gun ", StringComparison.Ordinal)).Sum(l => int.Parse(l.Split(" for ")[1]));
        // With "cash 2750," in the last win and 500 spent after it, the store must hold 2250. A
        // report with no win has index -1 and fails here.
        Assert.Equal(int.Parse(report[lastWin].Split("cash ")[1].Split(',')[0]) - spent, store.ReadInt("TotalCash"));
        var bought = report.Where(l => l.StartsWith("autoplay: buys gun ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[3].TrimEnd(','))).ToList();
        Assert.NotEmpty(bought);
        Assert.All(bought, n => Assert.Equal(1, store.ReadInt($"GunBought{n}")));
        // Buying a gun also selects it, so the last purchase is the selected one.
        Assert.Equal(bought[^1], store.ReadInt("SelectedGun"));
    }

    [MountFact]
    public void The_WAL_stays_small_and_the_log_gives_way_before_the_store_on_a_small_disk()
    {
        using var disk = MountedFolder.Tmpfs(600 << 10);
        var messages = new List<string>();
        using var log = new DebugLog();
        var sink = new FileLogSink(Path.Combine(disk.Path, "logs"));
        // The log and the store below add to the same list, so the single message expected at the
        // end also proves that the store had no trouble.
        sink.Failed += messages.Add;
        log.AddSink(sink);
        long biggestWal = 0;
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, log))
        {
            store.Trouble += messages.Add;
            for (int i = 1; i <= 5000; i++)
            {
                store.WriteInt("shootsFired", i);
                // Cycles through guns 1 to 33: i = 32 gives 33 and i = 33 gives 1 again.
                store.WriteInt($"GunBought{i % 33 + 1}", 1);
                log.Write($"shot {i} of a long play, with a log line long enough to fill the disk well before the end");
                // Sampled while the store is open, every 50 shots, which makes 100 samples. Length
                // throws if the WAL does not exist.
                if (i % 50 == 0) biggestWal = Math.Max(biggestWal, new FileInfo(Path.Combine(disk.Path, "prefs.db-wal")).Length);
            }
        }
        // The lower bound shows that a WAL with content was really measured; the upper one is
        // 102,400 bytes.
        Assert.InRange(biggestWal, 1, 100 << 10);
        var told = Assert.Single(messages);
        Assert.Contains("debug.log stopped writing (the disk is nearly full", told);
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
            Assert.Equal((5000, 1), (store.ReadInt("shootsFired"), store.ReadInt("GunBought33")));
    }

    // Another program that takes every byte of the disk, and any freed, for a while, then frees it all.
    private static async Task Hog(MountedFolder disk, TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        var filler = disk.Fill("hog");
        while (DateTime.UtcNow < until)
        {
            // Repeated every 10 ms, so room freed by the game's log or WAL is taken again.
            disk.Fill("hog-more");
            await Task.Delay(10);
        }
        File.Delete(filler);
        File.Delete(Path.Combine(disk.Path, "hog-more"));
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        // Searches on from one character after each match, so matches may overlap.
        // "\nshooting\nshooting\n" counts as 2 because the newline in the middle serves both;
        // stepping over the whole match would give 1.
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Polls for about 20 seconds, 400 times 50 ms, and fails at once if the game exits first. The
    /// condition is tested before the exit, so a game that met it and then ended still passes.
    /// </summary>
    private static async Task Until(Func<bool> condition, ChildProcess game)
    {
        for (int i = 0; i < 400 && !condition(); i++)
        {
            Assert.False(game.HasExited, "the game ended early: " + game.Stderr);
            await Task.Delay(50);
        }
        // Shows at most the last 2000 characters; Math.Min keeps the range valid when there are
        // fewer.
        Assert.True(condition(), "never happened; stderr: " + game.Stderr[^Math.Min(2000, game.Stderr.Length)..]);
    }

    [MountFact]
    public void The_log_stops_writing_on_a_full_disk_says_so_once_and_never_throws()
    {
        using var disk = MountedFolder.Tmpfs(256 << 10);
        var failures = new List<string>();
        var sink = new FileLogSink(Path.Combine(disk.Path, "logs"), maxBytes: 64 << 10);
        sink.Failed += failures.Add;
        using var log = new DebugLog();
        log.AddSink(sink);
        log.Write("before the disk filled");
        // Flushed while there is still room, so the file has a known first line that the full disk
        // must not cost it.
        log.Flush();
        disk.Fill();

        for (int i = 0; i < 20_000; i++) log.Write($"line {i} of a long session on a full disk");
        log.Flush();

        Assert.True(sink.Stopped);
        var failure = Assert.Single(failures);
        Assert.Contains("debug.log stopped writing", failure);
        Assert.StartsWith("before the disk filled", LogTime.Text(File.ReadAllText(sink.CurrentPath)));
    }
}
