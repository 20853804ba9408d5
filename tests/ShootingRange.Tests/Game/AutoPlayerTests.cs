using ShootingRange.Game;
using ShootingRange.Game.Autoplay;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The built-in player in a host of the real content, fed as the desktop feeds it: before every frame.</summary>
[Collection(nameof(GameCollection))]
public class AutoPlayerTests
{
    private const double Dt = 0.0166;

    private static TestHost Game() => new(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true, seed: 4);

    /// <summary>
    /// The order matters: BeginFrame opens a new input frame, Feed fills it and RunFrame consumes
    /// it. The until condition is tested before each frame, so no frame runs after it becomes true.
    /// </summary>
    private static void Play(TestHost t, AutoPlayer player, int frames, Action? eachFrame = null, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && !t.Host.QuitRequested && until?.Invoke() != true; i++)
        {
            t.Host.Input.BeginFrame();
            player.Feed();
            t.Host.RunFrame(Dt);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void In_a_range_it_turns_at_a_persons_rate_and_wins_with_the_guns_own_shots_and_rounds()
    {
        using var t = Game();
        PlayerChoice.Write(t.Prefs!);
        t.Host.LoadSceneNow("ShootingRange3City");
        var player = new AutoPlayer(t.Host);
        var look = FpsPlayer.Instance!.Owner.GetComponentInChildren<CameraLook>()!;
        float last = look.Yaw, fastest = 0;
        Play(t, player, 1200, () =>
        {
            // Shortest way round the circle. From 359 to 1 the difference is -358; adding 540
            // gives 182, the remainder stays 182, and subtracting 180 leaves 2 degrees. The 540
            // keeps the sum positive, because % keeps the sign in C#.
            float turn = MathF.Abs(((look.Yaw - last) % 360 + 540) % 360 - 180);
            fastest = MathF.Max(fastest, turn);
            last = look.Yaw;
        }, until: () => levelhandlers.instance is { won: true });
        Assert.True(levelhandlers.instance!.won, string.Join("\n", t.Log.Where(l => !l.StartsWith("hjfg") && !l.Contains("PERCENT")).TakeLast(40)));
        // Never a snap: the turn per frame stays under a hand's rate, give or take the recoil's wander.
        Assert.True(fastest <= AutoAim.MaxTurnRate * Dt + 1, $"turned {fastest}° in one frame");
        // Without this a player that never turned would pass the limit above.
        Assert.True(fastest > 1, "it did turn to its targets");
        var gun = WeaponSet.Instance!.Current!;
        int shots = t.Prefs!.ReadInt("shootsFired");
        Assert.Equal(gun.ShotsFired, shots);
        // No round may appear or vanish. With a magazine of 8 and 24 in reserve, ten shots must
        // leave 22.
        Assert.Equal(gun.MagazineSize + 24 - shots, gun.Magazine + gun.Reserve);
    }

    [Fact]
    public void In_the_store_it_scrolls_to_the_best_gun_it_can_afford_buys_it_and_chooses_it()
    {
        using var t = Game();
        // Gun 33 costs 99000, so this is enough for the dearest gun and leaves 500.
        t.Prefs!.WriteInt("TotalCash", 99500);
        t.Host.LoadSceneNow("main menu");
        var player = new AutoPlayer(t.Host);
        Play(t, player, 900);
        Assert.Contains("autoplay: pressed \"Canvas/Store/List/Cards/Gun 33\"", t.Log);
        Assert.Equal((1, 33, 500), (t.Prefs.ReadInt("GunBought33"), t.Prefs.ReadInt("SelectedGun"), t.Prefs.ReadInt("TotalCash")));
        // Then on its way: the store left by its own use button, and the training chosen next.
        Assert.Contains("autoplay: pressed \"Canvas/Mode/Training\"", t.Log);
    }

    public static TheoryData<string> PersonPresses => new() { "W", "Space", "pad A", "pad RT", "right button", "middle button" };

    // While it walks to a start point in the training range it holds W every frame; a person pressing W then
    // (or any other key or button, by device) takes the game back that very frame, before the frame runs.
    [Theory]
    [MemberData(nameof(PersonPresses))]
    public void A_person_pressing_any_key_or_button_takes_over_even_one_the_built_in_player_holds(string press)
    {
        using var t = Game();
        t.Host.LoadSceneNow("ShootingRange2");
        var player = new AutoPlayer(t.Host);
        var input = t.Host.Input;
        int walked = 0;
        Play(t, player, 600, () => walked = input.GetKey(Key.W) ? walked + 1 : 0, until: () => walked >= 10);
        Assert.True(walked >= 10, "the built-in player walked with W");
        Assert.True(player.Active, "its own held W is not a person's press");

        input.BeginFrame();
        switch (press)
        {
            case "pad A": input.SetPad(PadButton.A, true); break;
            case "pad RT": input.SetPad(PadButton.RightTrigger, true); break;
            case "right button": input.SetRightButton(true); break;
            case "middle button": input.SetMiddleButton(true); break;
            default: input.SetKey(Enum.Parse<Key>(press), true); break;
        }
        player.Feed();
        Assert.False(player.Active);
        Assert.Contains("autoplay: handed back to the player", t.Log);
        // From then on the frame is the person's alone: no W of the built-in player's under theirs.
        input.BeginFrame();
        input.SetKey(Key.W, false);
        player.Feed();
        t.Host.RunFrame(Dt);
        Assert.False(input.GetKey(Key.W));
    }
}
