using ShootingRange.Game.Menus;
using ShootingRange.Game.Play;
using ShootingRange.Platform;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Store;

/// <summary>
/// The gun store: the catalogue's 33 guns to preview, buy with cash and choose; the cash and the owned
/// marks kept up to date every frame.
/// </summary>
public sealed class StoreManager : Component
{
    public const int GunCount = 33;

    public Label? gunname;
    public List<SceneObject> guns = new();
    public List<SceneObject> gunsmodels = new();
    public SceneObject? usebtn;
    public SceneObject? buybtn;
    public SceneObject? notenough;
    public Label? coins;

    private static readonly string[] OwnedKeys = MakeKeys();
    private int _shownCoins = int.MinValue;

    private static string[] MakeKeys()
    {
        var keys = new string[GunCount + 1];
        for (int n = 1; n <= GunCount; n++) keys[n] = "GunBought" + n;
        return keys;
    }

    /// <summary>The saved key that marks gun n (1 to 33) owned.</summary>
    public static string OwnedKey(int n) => OwnedKeys[n];

    /// <summary>The guns on sale: names, colours and prices.</summary>
    private GunCatalog Catalog => _catalog ??= GunCatalog.Of(Host);

    private GunCatalog? _catalog;

    protected override void OnStart() => FillCards();

    // Each card shows its gun as the catalogue has it: model, finish in its colour, the stripe, the price.
    private void FillCards()
    {
        for (int n = 1; n <= guns.Count && n <= GunCount; n++)
        {
            var gun = Catalog.Get(n);
            if (gun is null) continue;
            var card = guns[n - 1];
            string finish = gun.Finish.ToString();
            string model = gun.Name.EndsWith(" " + finish, StringComparison.Ordinal) ? gun.Name[..^(finish.Length + 1)] : gun.Name;
            if (card.FindChild("Model")?.GetComponent<Label>() is { } m) m.Text = model;
            if (card.FindChild("Rarity")?.GetComponent<Label>() is { } r) (r.Text, r.Color) = (finish, gun.Color);
            if (card.FindChild("Stripe")?.GetComponent<Image>() is { } stripe) stripe.Color = gun.Color;
            if (card.FindChild("Price")?.GetComponent<Label>() is { } price) price.Text = Numbers.Cash(Catalog.PriceOf(n));
        }
    }

    protected override void OnUpdate()
    {
        var prefs = Host.Prefs;
        int total = prefs.ReadInt("TotalCash");
        if (total != _shownCoins)
        {
            _shownCoins = total;
            coins!.Text = Numbers.Cash(total);
        }
        for (int n = 1; n <= GunCount; n++)
            if (prefs.ReadInt(OwnedKeys[n]) == 1) guns[n - 1].Transform.GetChild(0).Owner.SetActive(true);
        MarkChosen(prefs.ReadInt("SelectedGun"));
        // A gun the cash cannot cover: its buy button looks out of reach, and a press says why.
        if (buybtn is { ActiveSelf: true } && buybtn.GetComponent<Button>() is { } buy)
        {
            int n = prefs.ReadInt("GunPressed");
            buy.Greyed = n >= 1 && n <= GunCount && total < Catalog.PriceOf(n);
        }
    }

    /// <summary>What the use button says while the gun on show is the one that was already in hand.</summary>
    public const string InHandText = "In hand";

    private const string UseText = "Use this gun";

    // The gun whose model is on show (0: none), which the use button speaks of.
    private int _onShow;

    // The use button speaks of the gun on show: the gun in hand has nothing to use, so it says so and cannot be
    // pressed. Tapping an owned gun, or buying one, puts it in hand at once, so that is what it then says.
    private void ShowUse()
    {
        usebtn!.SetActive(true);
        bool inHand = _onShow >= 1 && Host.Prefs.ReadInt("SelectedGun") == _onShow;
        if (usebtn.GetComponent<Button>() is { } use) use.Interactable = !inHand;
        if (usebtn.FindChild("Text")?.GetComponent<Label>() is { } text) text.Text = inHand ? InHandText : UseText;
    }

    private int _markedGun = -1;

    // The card of the gun in hand is tinted and says so; cards made without the mark are left as they are.
    private void MarkChosen(int chosen)
    {
        if (chosen == _markedGun) return;
        if (_markedGun >= 1 && _markedGun <= guns.Count) guns[_markedGun - 1].FindChild("Chosen")?.SetActive(false);
        if (chosen >= 1 && chosen <= guns.Count) guns[chosen - 1].FindChild("Chosen")?.SetActive(true);
        _markedGun = chosen;
    }

    /// <summary>Puts the chosen gun's model on show, without a name.</summary>
    public void storeeeeeegunactivebtn()
    {
        int s = Host.Prefs.ReadInt("SelectedGun");
        gunsmodels[s - 1].SetActive(true);
        gunname!.Text = "";
        _onShow = s;
        // The buttons speak of the gun on show: the one in hand, owned, so no buy button from an earlier visit.
        buybtn?.SetActive(false);
        if (usebtn is not null) ShowUse();
    }

    public void btngunpressed(int i)
    {
        HideModels();
        if (i < 1 || i > GunCount) return;
        gunsmodels[i - 1].SetActive(true);
        _onShow = i;
        gunname!.Color = Catalog.ColorOf(i);
        gunname.Text = Catalog.NameOf(i);
        var prefs = Host.Prefs;
        if (prefs.ReadInt(OwnedKeys[i]) == 1)
        {
            prefs.WriteInt("SelectedGun", i);
            ShowUse();
            buybtn!.SetActive(false);
        }
        else
        {
            prefs.WriteInt("GunPressed", i);
            buybtn!.SetActive(true);
            usebtn!.SetActive(false);
        }
    }

    public void buybtnmethod()
    {
        var prefs = Host.Prefs;
        int n = prefs.ReadInt("GunPressed");
        if (n < 1 || n > GunCount) return;
        int price = Catalog.PriceOf(n);
        if (prefs.ReadInt("TotalCash") < price)
        {
            notenough!.SetActive(true);
            return;
        }
        prefs.WriteInt("TotalCash", Cash.Plus(prefs.ReadInt("TotalCash"), -price));
        prefs.WriteInt(OwnedKeys[n], 1);
        buybtn!.SetActive(false);
        prefs.WriteInt("SelectedGun", n);
        // Bought, the gun is in hand: the button says so (it is the last preview, the one just bought).
        _onShow = n;
        ShowUse();
    }

    public void usebtnnn()
    {
        HideModels();
        Log.Write(Numbers.Text(Host.Prefs.ReadInt("SelectedGun")));
    }

    public void backbtn() => HideModels();

    public void bought()
    {
        buybtn!.SetActive(false);
        ShowUse();
    }

    private void HideModels()
    {
        for (int k = 0; k < gunsmodels.Count; k++) gunsmodels[k].SetActive(false);
    }
}
