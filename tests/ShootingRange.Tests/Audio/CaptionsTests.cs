/*
 * Checks two kinds of on-screen feedback. Captions are driven through an AudioSystem whose clock
 * the test moves by hand with Advance, so no real time passes. The pain flash is driven through a
 * KitScene and read back as the alpha of its colour.
 */
using ShootingRange.Game.Sounds;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Kit;

namespace ShootingRange.Tests.Audio;

public class CaptionsTests
{
    private static readonly AudioClip Head = ClipLibrary.Get("cue-head"), Body = ClipLibrary.Get("cue-body"), Shot = ClipLibrary.Get("shot-pistol");

    [Fact]
    public void Cues_get_captions_only_when_chosen_repeats_count_up_and_old_ones_go()
    {
        var audio = new AudioSystem();
        audio.Captions.Use(GameSounds.Captions);
        audio.Play(Head);
        Assert.Equal(0, audio.Captions.Count); // off by default

        audio.Captions.Enabled = true;
        audio.Play(Head);
        audio.Play(Shot); // not a cue: no caption
        audio.Captions.Advance(1);
        audio.Play(Body);
        audio.Play(Head);
        Assert.Equal(2, audio.Captions.Count);
        // The repeated head cue raised its count to 2 in place, so it stays at index 0 ahead of
        // the later body cue.
        Assert.Equal(("[head shot]", 2, 1f), audio.Captions[0]);
        Assert.Equal("[body hit]", audio.Captions[1].Text);

        // The head caption first appeared a full second before this step, so its survival shows
        // that the repeat restarted its time.
        audio.Captions.Advance(Captions.Seconds - 0.1f);
        Assert.Equal(2, audio.Captions.Count);
        audio.Captions.Advance(0.2f);
        Assert.Equal(0, audio.Captions.Count);

        foreach (var text in new[] { "a", "b", "c", "d", "e" }) audio.Captions.Show(text);
        Assert.Equal(Captions.MaxLines, audio.Captions.Count);
        // Five texts with "b" left first means four lines are kept.
        Assert.Equal("b", audio.Captions[0].Text); // the oldest made room
    }
}

[Collection(nameof(KitCollection))]
public class SoftPainFlashTests
{
    [Theory]
    [InlineData(false, 0.6f, 0.65f)]
    [InlineData(true, 0.2f, 1.3f)]
    public void The_soft_pain_flash_is_a_third_as_strong_and_fades_over_twice_the_time(bool soft, float peak, float fadeSeconds)
    {
        using var s = new KitScene();
        s.T.Host.Services.Get<KitOptions>().SoftPainFlash = soft;
        s.Player.ShowPain();
        Assert.Equal(peak, s.Pain.Color.A, 3);
        s.T.Seconds(fadeSeconds * 0.5);
        Assert.InRange(s.Pain.Color.A, peak * 0.4f, peak * 0.6f);
        // Half plus 0.6 of the fade is 1.1 times its length, 0.715 s for the normal flash, so
        // alpha must be exactly zero.
        s.T.Seconds(fadeSeconds * 0.6);
        Assert.Equal(0, s.Pain.Color.A);
    }
}
