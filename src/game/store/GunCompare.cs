using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Store;

/// <summary>
/// Lets the player compare guns in the store: each card's five bars with a tick at the gun in hand's
/// mark, and beside the gun on show its bars over the gun in hand's, with the figures; the buy button
/// names the price. It only reads what the store keeps; it writes nothing.
/// </summary>
public sealed class GunCompare : Component
{
    public StoreManager? store;

    /// <summary>The panel of bars beside the gun on show; hidden while no gun is on show.</summary>
    public SceneObject? panel;

    /// <summary>The bars of the gun on show, one for each of <see cref="GunBars.Names"/>.</summary>
    public List<Image> shown = new();

    /// <summary>The gun in hand's bars under them.</summary>
    public List<Image> inHand = new();

    /// <summary>The figures of the gun on show.</summary>
    public List<Label> values = new();

    public Label? buyText;

    /// <summary>What the buy button says before its price.</summary>
    public const string BuyText = "Buy";


    private GunBars? _bars;
    private GunCatalog? _catalog;
    private UiRect[]? _ticks;
    private int _onShow = -1, _hand = -1, _priced = -1;

    /// <summary>The bars of the store's guns.</summary>
    public GunBars Bars => _bars ??= GunBars.Of(Catalog);

    private GunCatalog Catalog => _catalog ??= GunCatalog.Of(Host);

    protected override void OnStart()
    {
        // The cards' own bars never change; their ticks move with the gun in hand.
        var cards = store!.guns;
        _ticks = new UiRect[cards.Count * GunBars.Count];
        for (int n = 1; n <= cards.Count && n <= StoreManager.GunCount; n++)
        {
            var bars = cards[n - 1].FindChild("Bars");
            for (int k = 0; k < GunBars.Count; k++)
            {
                var bar = bars?.FindChild(GunBars.Names[k]);
                if (bar?.FindChild("Fill")?.GetComponent<Image>() is { } fill) fill.FillAmount = Bars.Fill(n, k);
                _ticks[(n - 1) * GunBars.Count + k] = bar?.FindChild("In hand")?.GetComponent<UiRect>()!;
            }
        }
    }

    protected override void OnUpdate()
    {
        var prefs = Host.Prefs;
        int hand = prefs.ReadInt("SelectedGun");
        int onShow = ShownGun();
        if (hand != _hand)
        {
            _hand = hand;
            MoveTicks(hand);
            _onShow = -1;
        }
        if (onShow != _onShow)
        {
            _onShow = onShow;
            ShowPanel(onShow, hand);
        }
        int pressed = prefs.ReadInt("GunPressed");
        if (buyText is not null && pressed != _priced)
        {
            _priced = pressed;
            buyText.Text = pressed >= 1 && pressed <= StoreManager.GunCount
                ? BuyText + " · " + Menus.Numbers.Cash(Catalog.PriceOf(pressed))
                : BuyText;
        }
    }

    /// <summary>The gun whose model is on show (1 to 33), or 0 for none.</summary>
    public int ShownGun()
    {
        var models = store!.gunsmodels;
        for (int k = 0; k < models.Count; k++)
            if (models[k].ActiveSelf) return k + 1;
        return 0;
    }

    private static bool IsGun(int n) => n >= 1 && n <= StoreManager.GunCount;

    private void MoveTicks(int hand)
    {
        for (int i = 0; i < _ticks!.Length; i++)
        {
            var tick = _ticks[i];
            if (tick is null) continue;
            tick.Owner.SetActive(IsGun(hand));
            if (!IsGun(hand)) continue;
            float at = Bars.Fill(hand, i % GunBars.Count);
            tick.AnchorMin = tick.AnchorMax = new System.Numerics.Vector2(at, 0.5f);
        }
    }

    private void ShowPanel(int onShow, int hand)
    {
        panel?.SetActive(IsGun(onShow));
        if (!IsGun(onShow)) return;
        for (int k = 0; k < GunBars.Count; k++)
        {
            if (k < shown.Count) shown[k].FillAmount = Bars.Fill(onShow, k);
            if (k < inHand.Count) inHand[k].FillAmount = IsGun(hand) ? Bars.Fill(hand, k) : 0;
            if (k < values.Count) values[k].Text = Bars.Text(onShow, k);
        }
    }
}
