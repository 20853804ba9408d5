/*
 * Runs the dasd component beside a CameraLook in a bare host and checks that the stored
 * "senstivity" reaches the camera, the store and the log.
 */
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class AdTriggerTests
{
    /// <summary>
    /// Null leaves the key unwritten. Missing and 0 both end as 0.001, while -0.5 passes through
    /// unchanged, so the replacement is for zero and not for values below some minimum.
    /// </summary>
    [Theory]
    [InlineData(null, 0.001f)]
    [InlineData(0f, 0.001f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void A_level_start_applies_the_stored_sensitivity_and_a_zero_becomes_a_thousandth(float? stored, float applied)
    {
        using var t = new TestHost(prefs: true);
        if (stored is float s) t.Prefs!.WriteFloat("senstivity", s);
        var eye = t.Host.CreateObject("Eye");
        var look = eye.AddComponent<CameraLook>();
        t.Host.CreateObject("Ad buttons").AddComponent<dasd>().camobj = eye;
        t.Frames(2);
        Assert.Equal(applied, look.sensitivity);
        Assert.Equal(applied, t.Prefs!.ReadFloat("senstivity"));
        // Every frame logs the stored value, 18 blanks and 34 letters j.
        string line = applied.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string(' ', 18) + new string('j', 34);
        // Two frames were run, so the line must appear exactly twice.
        Assert.Equal(2, t.Log.Count(l => l == line));
    }

    [Fact]
    public void The_per_frame_line_follows_the_store_and_allocates_nothing_while_it_stays()
    {
        using var t = new TestHost(prefs: true);
        var eye = t.Host.CreateObject("Eye");
        eye.AddComponent<CameraLook>();
        t.Host.CreateObject("Ad buttons").AddComponent<dasd>().camobj = eye;
        t.Frames(3);
        t.Prefs!.WriteFloat("senstivity", 0.5f);
        t.Frames(1);
        Assert.StartsWith("0.5 ", t.Log[^1]);
        // Measured after the frame that picked up 0.5, so the logged value no longer changes and
        // the steady frames must reuse the text they have.
        Assert.Equal(0, Allocations.Steady(() => t.Host.RunFrame(TestHost.Dt)));
    }
}
