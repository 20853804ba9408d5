/*
 * Checks the cash arithmetic and its written form with plain numbers, then the two ways of
 * earning, a won level and a rewarded video, with the saved total already near the top of an int.
 * The last test shows that both payments keep to the same limit as Cash.Plus.
 */
using ShootingRange.Game.Ads;
using ShootingRange.Game.Play;
using ShootingRange.Platform.Ads;

namespace ShootingRange.Tests.Game;

/// <summary>The cash total holds at the largest value its key holds; it never wraps round to a debt.</summary>
[Collection(nameof(GameCollection))]
public class CashTests
{
    /// <summary>
    /// 2,147,483,000 + 750 would pass int.MaxValue by 103, so it stops there, while int.MaxValue -
    /// 1500 plus 1500 lands on it exactly. Negative totals are kept as they are, and the lower end
    /// is held too.
    /// </summary>
    [Theory]
    [InlineData(0, 1500, 1500)]
    [InlineData(2_147_483_000, 750, int.MaxValue)]
    [InlineData(int.MaxValue, 1500, int.MaxValue)]
    [InlineData(int.MaxValue - 1500, 1500, int.MaxValue)]
    [InlineData(-50, 1500, 1450)]
    [InlineData(3000, -3000, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Adding_to_the_total_saturates_instead_of_wrapping(int total, int pay, int expected) =>
        Assert.Equal(expected, Cash.Plus(total, pay));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1\u202F000")]
    [InlineData(12000, "12\u202F000")]
    [InlineData(1234567, "1\u202F234\u202F567")]
    [InlineData(int.MaxValue, "2\u202F147\u202F483\u202F647")]
    [InlineData(-1500, "-1\u202F500")]
    public void Cash_is_written_with_a_narrow_space_between_thousands(int cash, string text) =>
        Assert.Equal(text, ShootingRange.Game.Menus.Numbers.Cash(cash));

    [Fact]
    public void A_win_and_a_video_reward_at_the_top_leave_the_largest_total_not_a_debt()
    {
        // The total is written before the level starts, since the win pays during that start.
        using var f = new RangeFixture([0], before: prefs => prefs.WriteInt("TotalCash", 2_147_483_000));
        // A level of no groups is won by its own start, and pays.
        Assert.True(f.Goal.won);
        Assert.Equal(int.MaxValue, f.Prefs.ReadInt("TotalCash"));
        f.Goal.levelstart();
        f.T.Frames(1);
        Assert.Equal(int.MaxValue, f.Prefs.ReadInt("TotalCash"));

        // The video pays against this debt, and the debt must be cleared even when the total has
        // no room to grow.
        f.Prefs.WriteInt("cashforgun", 1);
        AdsManager.Instance!.OnVideoFinish("Rewarded_Android", ShowResult.Finished);
        Assert.Equal((int.MaxValue, 0), (f.Prefs.ReadInt("TotalCash"), f.Prefs.ReadInt("cashforgun")));
    }
}
