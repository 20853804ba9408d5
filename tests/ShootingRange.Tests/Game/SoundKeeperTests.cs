/*
 * Checks that volume and vibration survive a change of scene, and that the effects and interface
 * shares scale the right sounds. The first test moves between the menu and a range, altering the
 * settings on each side, with one SoundKeeper alive throughout. The second swaps in a recording
 * backend, so the volume of each played sound can be read back as a number.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Settings;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The volume and vibration the player left, carried onto the next scene's settings screen; the sound mix under the master volume.</summary>
[Collection(nameof(GameCollection))]
public class SoundKeeperTests
{
    [Fact]
    public void The_volume_and_vibration_left_on_one_screen_are_on_the_next_scenes_screen()
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        t.Prefs!.WriteInt("SelectedLevel", 1);
        t.Prefs.WriteInt("SelectedGun", 1);
        t.Prefs.WriteInt("GunBought1", 1);
        // As a run starts with what settings.json kept.
        t.Host.Audio.MasterVolume = 0.4f;
        // The keeper is made before any scene loads, so even the first settings screen must take
        // its values from it, here vibration off.
        var keeper = new SoundKeeper(t.Host, vibration: false);
        t.Host.LoadSceneNow("main menu");
        t.Frames(2);

        var menu = ClassInstance.Live(SettingsManager.instance)!;
        Assert.Equal(0.4f, menu.volum!.FillAmount);
        // The screen's own rule pushes its bar to the master volume every frame: the kept volume holds.
        Assert.Equal(0.4f, t.Host.Audio.MasterVolume);
        Assert.Equal((false, menu.viboff), (menu.vibonbool, menu.vibb!.Sprite));

        // One step down takes the volume from 0.4 to 0.3, and the toggle turns vibration from off
        // to on; the next scene must show both.
        menu.sounddecrease();
        menu.vibtoggle();
        t.Frames(1);
        Assert.Equal(0.3f, t.Host.Audio.MasterVolume, 5);

        t.Host.LoadSceneNow("ShootingRange3City");
        t.Frames(2);
        // The range has its own SettingsManager, so the values found here were carried over, not
        // left in the same object.
        var range = t.Host.Find("HUD/Settings/Sound")!.GetComponent<SettingsManager>()!;
        Assert.Equal(0.3f, range.volum!.FillAmount, 5);
        Assert.Equal((true, range.vibon), (range.vibonbool, range.vibb!.Sprite));
        Assert.True(keeper.Vibration);
        Assert.Equal(0.3f, t.Host.Audio.MasterVolume, 5);

        // Toggling back on the second screen checks the return journey too.
        range.vibtoggle();
        t.Host.LoadSceneNow("main menu");
        t.Frames(1);
        Assert.False(ClassInstance.Live(SettingsManager.instance)!.vibonbool);
        Assert.False(keeper.Vibration);
    }

    [Fact]
    public void Effects_and_interface_shares_multiply_their_own_sounds_and_leave_the_master_alone()
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        var played = new RecordingAudioBackend();
        t.Host.Audio.Backend = played;
        t.Host.Audio.MasterVolume = 0.5f;
        t.Host.Audio.EffectsVolume = 0.5f;
        t.Host.Audio.InterfaceVolume = 0.25f;
        var clip = ClipLibrary.Get("ui-click");

        t.Host.Audio.Play(clip, 0.8f);
        t.Host.Audio.PlayAt(clip, Vector3.Zero, Vector3.Zero, Vector3.UnitX);
        // The first sound is 0.8 × 0.5 = 0.4 and the second, at full volume, 1 × 0.5 = 0.5. The
        // master volume is handed to the backend separately; multiplied in here as well, it would
        // give 0.2 and 0.25.
        Assert.Equal([0.4f, 0.5f], played.Played.Select(p => p.Volume));
        Assert.Equal(0.5f, played.MasterVolume);

        // A button's click is the interface's.
        t.Host.LoadSceneNow("main menu");
        t.Seconds(6);
        // Drops whatever the scene played while it settled, so that the click is the single sound
        // left to check.
        played.Clear();
        t.Host.Find("Canvas/Main/Settings")!.GetComponent<Button>()!.Click();

        Assert.Equal(0.25f, Assert.Single(played.Played).Volume);

        // Out-of-range input is brought into range: 2 becomes 1, and NaN also ends as 1 instead of
        // spreading into later volumes.
        t.Host.Audio.EffectsVolume = 2;
        t.Host.Audio.InterfaceVolume = float.NaN;
        Assert.Equal((1f, 1f), (t.Host.Audio.EffectsVolume, t.Host.Audio.InterfaceVolume));
    }
}
