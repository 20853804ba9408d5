using ShootingRange.Game.Store;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class GunCompareTests
{
    private const string Cards = "Canvas/Store/List/Cards/";

    [Theory]
    // bar, the gun best at it, the gun worst at it (from the shipped table)
    [InlineData(0, 21, 31)] // damage a shot: Mosin Legendary 169; PPSH Common 20
    [InlineData(1, 31, 19)] // rate: PPSH 900 a minute; Mosin 42
    [InlineData(2, 33, 7)] // magazine: 91; Kar98 Common 5 (the first of the fives)
    [InlineData(3, 21, 4)] // accuracy: the smallest spread 0.03°; the shotgun's 4.5°
    [InlineData(4, 3, 22)] // reload: 1.12 s; Bren Common 3.2 s
    public void Each_bar_runs_from_a_tenth_for_the_worst_gun_to_full_for_the_best(int bar, int best, int worst)
    {
        var bars = GunBars.Of(GunCatalogTests.Load());
        Assert.Equal(1f, bars.Fill(best, bar), 4);
        Assert.Equal(GunBars.Least, bars.Fill(worst, bar), 4);
    }

    [Fact]
    public void A_gun_better_at_a_figure_never_has_the_shorter_bar_and_the_figures_read_from_the_table()
    {
        var catalog = GunCatalogTests.Load();
        var bars = GunBars.Of(catalog);
        for (int k = 0; k < GunBars.Count; k++)
            for (int a = 1; a <= StoreManager.GunCount; a++)
                for (int b = 1; b <= StoreManager.GunCount; b++)
                {
                    float fa = GunBars.Figure(catalog.Get(a)!.Stats, k), fb = GunBars.Figure(catalog.Get(b)!.Stats, k);
                    if (fa > fb) Assert.True(bars.Fill(a, k) > bars.Fill(b, k), $"bar {k}: gun {a} beats gun {b} but its bar is not longer");
                }
        // The shotgun's damage is its pellets' together; spread and reload as the table has them.
        Assert.Equal(["129", "75 a min", "7", "3.6°", "2.3 s"], Enumerable.Range(0, GunBars.Count).Select(k => bars.Text(5, k)));
        Assert.Equal("0.03°", bars.Text(21, 3));
    }

    [Fact]
    public void The_cards_and_the_preview_show_the_bars_with_the_gun_in_hands_beside_and_buy_names_the_price()
    {
        using var m = new MenuFixture(p => p.WriteInt("GunBought7", 1));
        m.Press("Canvas/Main/Store");
        var bars = m.Get<GunCompare>("Canvas/Store").Bars;
        // Before a gun is chosen the gun in hand (gun 1, given on a first run) is on show.
        Assert.True(m.Shown("Canvas/Store/Compare"));
        m.Press(Cards + "Gun 7"); // owned: it is taken in hand
        m.Get<StoreManager>("Menu").btngunpressed(31); // below the visible cards; not owned: on show, to buy
        m.T.Frames(1);
        for (int n = 1; n <= StoreManager.GunCount; n++)
            for (int k = 0; k < GunBars.Count; k++)
            {
                string bar = Cards + "Gun " + n + "/Bars/" + GunBars.Names[k];
                Assert.Equal(bars.Fill(n, k), m.Get<Image>(bar + "/Fill").FillAmount);
                Assert.Equal(bars.Fill(7, k), m.Get<UiRect>(bar + "/In hand").AnchorMin.X);
            }
        for (int k = 0; k < GunBars.Count; k++)
        {
            string row = "Canvas/Store/Compare/" + GunBars.Names[k];
            Assert.Equal(GunBars.RowLabels[k], m.Get<Label>(row + "/Label").Text);
            Assert.Equal((bars.Fill(31, k), bars.Fill(7, k), bars.Text(31, k)),
                (m.Get<Image>(row + "/Shown/Fill").FillAmount, m.Get<Image>(row + "/In hand/Fill").FillAmount, m.Get<Label>(row + "/Value").Text));
        }
        Assert.Equal("Buy · 80\u202F000", m.Get<Label>("Canvas/Store/Buy/Text").Text);
        Assert.True(m.Get<Button>("Canvas/Store/Buy").LooksDisabled);
        // Pressing it still says why nothing was bought.
        m.Press("Canvas/Store/Buy");
        Assert.True(m.Shown("Canvas/Store/Not enough"));
        m.Press("Canvas/Store/Not enough/Box/Close");
        m.Press("Canvas/Store/Back");
        Assert.False(m.Shown("Canvas/Store/Compare"));
    }

    [Fact]
    public void The_comparison_writes_nothing_to_the_saved_state()
    {
        using var m = new MenuFixture();
        m.Press("Canvas/Main/Store");
        var before = m.Log.Count;
        var keys = new[] { "TotalCash", "SelectedGun", "GunPressed" }.Select(m.Prefs.ReadInt).ToArray();
        m.T.Frames(30);
        Assert.Equal(keys, new[] { "TotalCash", "SelectedGun", "GunPressed" }.Select(m.Prefs.ReadInt));
        Assert.Equal(before, m.Log.Count);
    }
}
