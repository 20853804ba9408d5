using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;
using Xunit.Abstractions;

namespace ShootingRange.Tests.Desktop;

public partial class KillLoopTests(ITestOutputHelper output)
{
    private const int Kills = 20;

    [Fact]
    public async Task The_saves_survive_kill_9_at_random_moments_of_a_self_playing_run()
    {
        using var dir = new TempDir();
        var random = new Random(20);
        int hitsBefore = 0, cashBefore = 0, scoreBefore = 0, ownedBefore = 0, committedHits = 0, loaded = 0;
        // City level 1 chosen, as the level grid leaves it; from there on only the built-in player's play writes.
        PlayerChoice.Write(dir.Path, level: 1);
        for (int kill = 1; kill <= Kills; kill++)
        {
            // The chosen city level opened directly, played by the built-in player; unpaced with a fixed frame time, a level
            // takes a few tenths of a second, so a kill lands anywhere from start-up to the win and the next scene.
            using (var game = ChildProcess.Game("--headless", "--scene", "ShootingRange3City", "--autoplay", "--fixed-dt", "0.0166", "--frames", "1000000",
                       "--seed", kill.ToString(), "--data-dir", dir.Path, "--log"))
            {
                // Every fourth kill lands somewhere in start-up (lock, log, store, content); the others in play, each
                // after the game has said it got there (loaded, a hit saved, a level won), so a busy machine that
                // runs it slowly moves the kills along with it instead of past them.
                var limit = TimeSpan.FromSeconds(60);
                switch (kill % 4)
                {
                    case 0:
                        await Task.Delay(random.Next(20, 400));
                        break;
                    case 1:
                        await game.WaitForErrorLineAsync(l => l.Contains("scene: 'ShootingRange3City' loaded", StringComparison.Ordinal), limit);
                        await Task.Delay(random.Next(0, 350));
                        break;
                    case 2:
                        await game.WaitForErrorLineAsync(l => CountLine().IsMatch(l), limit);
                        await Task.Delay(random.Next(0, 100));
                        break;
                    default:
                        await game.WaitForErrorLineAsync(l => l.EndsWith("levelComplete", StringComparison.Ordinal), limit);
                        await Task.Delay(random.Next(0, 350));
                        break;
                }
                await game.KillAsync();
                await game.ReadToEndAsync();
                var err = game.Stderr;
                if (err.Contains("scene: 'ShootingRange3City' loaded")) loaded++;
                // Hit scoring logs the new hit count after committing it: the last one printed is committed.
                foreach (Match m in CountLine().Matches(err)) committedHits = Math.Max(committedHits, int.Parse(m.Groups[1].Value));
                Assert.DoesNotContain("   at ", err);
            }

            using (var db = new SqliteConnection($"Data Source={dir.Combine("prefs.db")};Pooling=False"))
            {
                db.Open();
                using var check = db.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }
            using (var held = InstanceLock.TryAcquire(dir.Path))
            using (var store = PrefStore.Open(dir.Path, new DebugLog()))
            {
                Assert.NotNull(held);   // the dead copy's lock went with it
                Assert.Null(store.Notice);
                int hits = store.ReadInt("shotshitted"), cash = store.ReadInt("TotalCash"), score = store.ReadInt("score");
                int owned = Enumerable.Range(1, 33).Count(n => store.ReadInt("GunBought" + n) == 1);
                // Nothing committed is lost, in this run or any before it: lifetime counters only grow, and cash
                // too, but for what the player spent in the store.
                Assert.True(hits >= committedHits, $"kill {kill}: {hits} hits stored, {committedHits} committed");
                Assert.True(hits >= hitsBefore && (cash >= cashBefore || owned > ownedBefore) && score >= scoreBefore && owned >= ownedBefore,
                    $"kill {kill}: hits {hitsBefore}→{hits}, cash {cashBefore}→{cash}, score {scoreBefore}→{score}, guns {ownedBefore}→{owned}");
                (hitsBefore, cashBefore, scoreBefore, ownedBefore) = (hits, cash, score, owned);
            }
        }
        output.WriteLine($"{Kills} kills, {loaded} after the range loaded; {hitsBefore} hits ({committedHits} seen committed), {cashBefore} cash, level {SelectedLevel(dir.Path)}");
        Assert.True(loaded >= Kills * 3 / 4, $"only {loaded} of {Kills} runs got as far as the range");
        Assert.True(hitsBefore > 0, "the runs never got to play");

        // And a restart after all that plays on normally.
        using var last = ChildProcess.Game("--headless", "--scene", "ShootingRange3City", "--fixed-dt", "0.0166", "--frames", "60", "--data-dir", dir.Path);
        await last.ReadToEndAsync();
        Assert.True(await last.WaitForExitAsync() == 0, last.Stderr);
    }

    private static int SelectedLevel(string dir)
    {
        using var held = InstanceLock.TryAcquire(dir);
        using var store = PrefStore.Open(dir, new DebugLog());
        return store.ReadInt("SelectedLevel");
    }

    [GeneratedRegex(@"^(\d+)$", RegexOptions.Multiline)]
    private static partial Regex CountLine();
}
