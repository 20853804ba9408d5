/*
 * Runs the gun store as a player would use it: looking through cards, buying, choosing, scrolling
 * and leaving. OpenStore builds the menu and enters the store, and the tests then read the screen
 * next to the stored preferences. Two stored numbers must be kept apart: GunPressed is the gun not
 * yet owned that was last tapped, and SelectedGun is the gun in hand. Guns are numbered from 1,
 * and that number ties together the catalogue entry, the card, the preview model and the GunBought
 * key.
 */
using ShootingRange.Game.Store;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

[Collection(nameof(GameCollection))]
public class StoreTests
{
    private const string Cards = "Canvas/Store/List/Cards/";

    /// <summary>
    /// Opens the menu with the preferences that the callback writes, then enters the store. The
    /// caller owns the fixture and must dispose of it.
    /// </summary>
    private static MenuFixture OpenStore(Action<ShootingRange.Platform.Storage.PrefStore>? before = null)
    {
        var m = new MenuFixture(before);
        m.Press("Canvas/Main/Store");
        return m;
    }

    [Fact]
    public void The_catalogue_has_33_guns_with_their_names_rarity_colours_and_prices()
    {
        var guns = GunCatalogTests.Load();
        Assert.Equal("M1911 Common", guns.NameOf(1));
        Assert.Equal("ShotGun Epic", guns.NameOf(5));
        Assert.Equal("Ak47 Scoped Legendary", guns.NameOf(18));
        Assert.Equal("PPSH Legendary", guns.NameOf(33));
        // Colour channels run from 0 to 1, so byte values are divided by 255: 208 becomes about
        // 0.816.
        Assert.Equal(new ShootingRange.Platform.Color(208 / 255f, 26 / 255f, 0), guns.ColorOf(2));
        Assert.Equal(new ShootingRange.Platform.Color(1, 132 / 255f, 0), guns.ColorOf(33));
        Assert.Equal(ShootingRange.Platform.Color.White, guns.ColorOf(31));
        Assert.Equal(3000, guns.PriceOf(1));
        Assert.Equal(34000, guns.PriceOf(21));
        Assert.Equal(99000, guns.PriceOf(33));
    }

    [Fact]
    public void Every_card_and_preview_shows_the_catalogues_gun_its_finish_colour_and_price()
    {
        using var m = OpenStore();
        var guns = GunCatalog.Of(m.Host);
        for (int n = 1; n <= StoreManager.GunCount; n++)
        {
            var gun = guns.Get(n)!;
            string card = Cards + "Gun " + n + "/";
            string model = m.Get<Label>(card + "Model").Text, finish = m.Get<Label>(card + "Rarity").Text;
            // A card splits the catalogue name over two labels. Joined with a space they must give
            // it back, as "M1911" and "Common" give "M1911 Common".
            Assert.Equal((gun.Name, gun.Finish.ToString(), gun.Color, gun.Color),
                (model + " " + finish, finish, m.Get<Label>(card + "Rarity").Color, m.Get<Image>(card + "Stripe").Color));
            Assert.Equal(ShootingRange.Game.Menus.Numbers.Cash(guns.PriceOf(n)), m.Get<Label>(card + "Price").Text);
            // Compares the gun number held by the model itself, so a preview object with the right
            // name but another gun's model fails.
            Assert.Equal(n, m.Find("Camera/Preview/Gun " + n).GetComponentInChildren<GunModel>()!.Gun);
        }
    }

    [Theory]
    // cash, gun bought → cash after, bought
    [InlineData(3000, 1, 0, true)] // exactly the price buys it
    [InlineData(99999, 33, 999, true)]
    [InlineData(98999, 33, 98999, false)] // one short: the not-enough panel and nothing written
    public void Buying_pays_the_price_marks_the_gun_owned_and_chooses_it(int cash, int gun, int cashAfter, bool bought)
    {
        using var m = OpenStore(p =>
        {
            p.WriteInt("TotalCash", cash);
            p.WriteInt("SelectedGun", 2); // not a first run, so gun 1 is not given away
            p.WriteInt("GunBought2", 1);
        });
        var store = m.Get<StoreManager>("Menu");
        store.btngunpressed(gun); // gun 33 sits below the visible cards; the test taps it directly
        m.T.Frames(1);
        // Tapping a gun that is not owned only notes it as the one to buy; cash and choice change
        // when Buy is pressed.
        Assert.Equal(gun, m.Prefs.ReadInt("GunPressed"));
        Assert.True(m.Shown("Canvas/Store/Buy"));
        m.Press("Canvas/Store/Buy");
        // With 99999 in hand, gun 33 at 99000 leaves 999. With 98999 the purchase is refused and
        // the cash stays whole.
        Assert.Equal(cashAfter, m.Prefs.ReadInt("TotalCash"));
        Assert.Equal(bought ? 1 : 0, m.Prefs.ReadInt("GunBought" + gun));
        // A refused purchase must leave gun 2 in hand, not the gun that was tapped.
        Assert.Equal(bought ? gun : 2, m.Prefs.ReadInt("SelectedGun"));
        Assert.Equal(!bought, m.Shown("Canvas/Store/Not enough"));
        // Use takes the place of Buy after a purchase; after a refusal Buy stays, so the player
        // can try again.
        Assert.Equal(bought, m.Shown("Canvas/Store/Use"));
        Assert.Equal(!bought, m.Shown("Canvas/Store/Buy"));
        // The owned mark (each card's first child) shows within a frame of the purchase.
        Assert.Equal(bought, m.Find(Cards + "Gun " + gun).Transform.GetChild(0).Owner.ActiveSelf);
        Assert.Equal(ShootingRange.Game.Menus.Numbers.Cash(cashAfter), m.Get<Label>("Canvas/Store/Coins/Amount").Text);
        if (!bought)
        {
            m.Press("Canvas/Store/Not enough/Box/Close");
            Assert.False(m.Shown("Canvas/Store/Not enough"));
            Assert.True(m.Shown("Canvas/Store/Buy"));
        }
    }

    [Fact]
    public void Tapping_an_owned_gun_chooses_it_at_once_and_a_gun_not_owned_stays_the_one_to_buy()
    {
        using var m = OpenStore(p =>
        {
            p.WriteInt("GunBought3", 1);
            p.WriteInt("GunBought7", 1);
        });
        m.Press(Cards + "Gun 5"); // not owned
        Assert.Equal(5, m.Prefs.ReadInt("GunPressed"));
        // No choice was stored beforehand, so gun 1 is in hand; tapping gun 5, which is not owned,
        // must not change that.
        Assert.Equal(1, m.Prefs.ReadInt("SelectedGun"));
        Assert.Equal("ShotGun Epic", m.Get<Label>("Canvas/Store/Name").Text);
        Assert.Equal(GunCatalog.Of(m.T.Host).ColorOf(5), m.Get<Label>("Canvas/Store/Name").Color);
        m.Press(Cards + "Gun 3"); // owned
        Assert.False(m.Shown("Canvas/Store/Buy"));
        Assert.True(m.Shown("Canvas/Store/Use"));
        // Tapping an owned gun writes only SelectedGun, so gun 5 remains noted as the one to buy.
        Assert.Equal(5, m.Prefs.ReadInt("GunPressed"));
        Assert.Equal(3, m.Prefs.ReadInt("SelectedGun"));
        // The card of the gun in hand says so, and only that card.
        m.T.Frames(1);
        for (int n = 1; n <= 33; n++) Assert.Equal(n == 3, m.Shown(Cards + "Gun " + n + "/Chosen"));
        // Only the tapped gun's model is on show, and it is the kit's model of that gun.
        for (int n = 1; n <= 33; n++) Assert.Equal(n == 3, m.Shown("Camera/Preview/Gun " + n));
        Assert.NotNull(m.Find("Camera/Preview/Gun 3").GetComponentInChildren<GunModel>());
        // Goes two levels below the model object, so a preview with no parts built under it fails
        // here.
        Assert.NotEmpty(m.Find("Camera/Preview/Gun 3/Turn/Model").Transform.GetChild(0).Owner.Transform.GetChild(0).Owner.Name);

        m.Press(Cards + "Gun 7");
        m.Press("Canvas/Store/Back"); // leaving without "use" keeps the choice
        Assert.Equal(7, m.Prefs.ReadInt("SelectedGun"));
        Assert.False(m.Shown("Canvas/Store"));
        Assert.True(m.Shown("Canvas/Main"));
        // The model is put away on leaving although gun 7 stays chosen.
        Assert.False(m.Find("Camera/Preview/Gun 7").ActiveSelf);
    }

    [Fact]
    public void Opening_the_store_shows_the_chosen_gun_without_a_name_and_use_logs_it()
    {
        using var m = new MenuFixture(p =>
        {
            p.WriteInt("SelectedGun", 12);
            p.WriteInt("GunBought12", 1);
            p.WriteInt("GunBought9", 1);
        });
        m.Press("Canvas/Main/Store");
        Assert.True(m.Shown("Camera/Preview/Gun 12"));
        // The name stays empty until a card is tapped, even though the chosen gun's model is
        // already on show.
        Assert.Equal("", m.Get<Label>("Canvas/Store/Name").Text);
        Assert.True(m.Shown(Cards + "Gun 12/Owned"));
        Assert.False(m.Shown(Cards + "Gun 1/Owned"));
        // Another owned gun, tapped, is chosen at once: nothing is left for the use button, whose operation
        // logs the choice and puts the models away.
        m.Press(Cards + "Gun 9");
        m.Get<StoreManager>("Menu").usebtnnn();
        // Reads the last log line, so the choice must be the final thing that the use operation
        // logs.
        Assert.Equal("9", m.Log[^1]);
        Assert.False(m.Find("Camera/Preview/Gun 9").ActiveSelf);
        Assert.False(m.Find("Camera/Preview/Gun 12").ActiveSelf);
    }

    [Fact]
    public void The_list_scrolls_to_the_guns_below_and_a_drag_that_scrolls_does_not_press()
    {
        using var m = OpenStore(p => p.WriteInt("TotalCash", 99999));
        var list = m.Get<ScrollRect>("Canvas/Store/List");
        var gun33 = m.Get<Button>(Cards + "Gun 33");
        Assert.False(m.Host.Ui.IsPressable(gun33)); // below the viewport
        // The list needs well over 200 to scroll, or the drag below would stop at the top and the
        // offset check would fail.
        Assert.True(list.MaxOffset > 500);
        var middle = m.Host.Ui.Items.Single(i => i.Object == list.Owner).Box.Center;
        m.Pointer(middle, false, scroll: -30); // far past the end
        m.T.Frames(1);
        // Scrolling far past the end must stop exactly at the largest offset.
        Assert.Equal(list.MaxOffset, list.Offset);
        Assert.True(m.Host.Ui.IsPressable(gun33));
        // A card scrolled out above the viewport must stop taking presses, just like one still
        // below it.
        Assert.False(m.Host.Ui.IsPressable(m.Get<Button>(Cards + "Gun 1")));
        m.ClickOn(Cards + "Gun 33");
        Assert.Equal(33, m.Prefs.ReadInt("GunPressed"));

        // Press on a card and drag up the list: it scrolls and the card is not pressed.
        var at = m.Host.Ui.Items.Single(i => i.Object == m.Find(Cards + "Gun 31")).Box.Center;
        m.Pointer(at, true);
        m.Pointer(at + new System.Numerics.Vector2(0, 200), true);
        m.Pointer(at + new System.Numerics.Vector2(0, 200), false);
        // The drag of 200 takes 200 off the offset, so an offset of 900 would become 700.
        Assert.Equal(list.MaxOffset - 200, list.Offset, 1);
        // The drag began and ended with the button on gun 31, yet the stored number must still be
        // 33.
        Assert.Equal(33, m.Prefs.ReadInt("GunPressed"));
    }

    [Fact]
    public void The_open_store_allocates_nothing_per_frame()
    {
        using var m = OpenStore(p => p.WriteInt("GunBought9", 1));
        // Tapping a gun first puts its name, price button and model on show, so the frames
        // measured are those of a store in use.
        m.Press(Cards + "Gun 2");
        // Lets one-time work from the tap finish before measuring, since only the steady cost of a
        // frame has to be zero.
        m.T.Frames(10);
        Assert.Equal(0, ShootingRange.Tests.Support.Allocations.Steady(() => m.T.Frames(1)));
    }
}
