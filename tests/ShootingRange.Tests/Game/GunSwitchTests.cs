/*
 * Loads a real scene with two owned guns, works one control for a single frame, and checks the gun
 * in hand and its name on the HUD. With only guns 1 and 3 owned, a step either way from gun 3 ends
 * at gun 1, as does the number key, so the rows share one expected result.
 */
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>Every gun bought can be taken in hand in play, by number, wheel, Q and E, and the pad's shoulders.</summary>
[Collection(nameof(GameCollection))]
public class GunSwitchTests
{
    // Guns 1 and 3 bought, 3 chosen in the store: in slot order gun 1 is the first owned, gun 3 the second.
    [Theory]
    [InlineData("ShootingRange3City", "1", 1)]
    [InlineData("ShootingRange3City", "E", 1)] // next, round past the end
    [InlineData("ShootingRange3City", "Q", 1)]
    [InlineData("ShootingRange3City", "wheel down", 1)]
    [InlineData("ShootingRange3City", "wheel up", 1)]
    [InlineData("ShootingRange3City", "RB", 1)]
    [InlineData("ShootingRange3City", "LB", 1)]
    [InlineData("ShootingRange3Desert", "1", 1)]
    [InlineData("ShootingRange2", "1", 1)]
    [InlineData("ShootingRange2", "E", 1)]
    public void A_bought_gun_is_taken_in_hand(string scene, string how, int gun)
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        PlayerChoice.Write(t.Prefs!, gun: 1);
        // The order matters: the later write decides the gun in hand, while gun 1 stays owned from
        // the first.
        PlayerChoice.Write(t.Prefs!, gun: 3);
        t.Prefs!.WriteInt("DesertLevel", 1);
        t.Host.LoadSceneNow(scene);
        t.Seconds(1);
        var set = WeaponSet.Instance!;
        Assert.Equal(3, set.Current!.GunNumber);

        var input = t.Host.Input;
        // Opens a new input frame before the press, so that the next game frame sees it as fresh.
        input.BeginFrame();
        switch (how)
        {
            case "1": input.SetKey(Key.Digit1, true, 1); break;
            case "E": input.SetKey(Key.E, true, 1); break;
            case "Q": input.SetKey(Key.Q, true, 1); break;
            case "wheel down": input.AddScroll(-1); break;
            case "wheel up": input.AddScroll(1); break;
            case "RB": input.SetPad(PadButton.RightShoulder, true, 1); break;
            case "LB": input.SetPad(PadButton.LeftShoulder, true, 1); break;
        }
        t.Frames(1);
        // Lets go of the keys and buttons after one frame, whichever was pressed. With two guns a
        // second switch would bring gun 3 back and fail the test.
        input.BeginFrame();
        input.SetKey(Key.Digit1, false);
        input.SetKey(Key.E, false);
        input.SetKey(Key.Q, false);
        input.SetPad(PadButton.RightShoulder, false);
        input.SetPad(PadButton.LeftShoulder, false);
        t.Seconds(1);
        Assert.Equal(gun, set.Current!.GunNumber);
        // The HUD has to follow the switch, so its label is compared with the new gun's own name.
        Assert.Equal(set.Current.DisplayName, t.Host.Find("HUD/Weapon")!.GetComponent<ShootingRange.Platform.UI.Label>()!.Text);
    }
}
