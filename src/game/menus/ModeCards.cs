using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>
/// The mode menu's cards for locations the menu scene was not drawn with: each is placed from a template,
/// named as its table entry's mode button says, bound to open that location's grid, and the row of cards is
/// spaced again to fit. A menu with a card for every location is left exactly as drawn.
/// </summary>
public static class ModeCards
{
    public const string Template = "templates/menu/mode-card.json";

    private const float Width = 250, Gap = 20, Room = 1240;

    /// <summary>A location none of whose levels is open says on its card how its first level opens, in a warmer colour.</summary>
    public static void ShowLocks(Host host, LocationTable table)
    {
        foreach (var where in table.All)
        {
            if (where.Locked.Length == 0 || host.Prefs.ReadInt(where.ProgressKey) > 0) continue;
            if (host.Find(where.ModeButton)?.FindChild("Sub")?.GetComponent<Label>() is not { } sub) continue;
            sub.Text = where.Locked;
            sub.Color = new Platform.Color(1f, 0.78f, 0.45f);
        }
    }

    public static void PlaceMissing(Host host, LocationTable table)
    {
        var cards = new List<SceneObject>();
        bool placed = false;
        foreach (var where in table.All)
        {
            if (host.Find(where.ModeButton) is { } drawn)
            {
                cards.Add(drawn);
                continue;
            }
            cards.Add(Place(host, where));
            placed = true;
        }
        if (!placed) return;
        // The other cards of the row (the training) after the locations, in their own order.
        var row = cards[0].Transform.Parent;
        if (row is null) return;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var o = row.GetChild(i).Owner;
            if (o.GetComponent<Button>() is not null && !cards.Contains(o)) cards.Add(o);
        }
        float step = MathF.Min(Width + Gap, Room / cards.Count);
        for (int k = 0; k < cards.Count; k++)
        {
            if (cards[k].GetComponent<UiRect>() is not { } rect) continue;
            rect.Position = new Vector2((k - (cards.Count - 1) / 2f) * step, rect.Position.Y);
            rect.Size = new Vector2(step - Gap, rect.Size.Y);
        }
    }

    private static SceneObject Place(Host host, LocationEntry where)
    {
        int cut = where.ModeButton.LastIndexOf('/');
        var parent = cut > 0 ? host.Find(where.ModeButton[..cut]) : null;
        if (parent is null) throw new InvalidOperationException($"{LocationTable.FileName}, location '{where.Id}', modeButton: the menu has no '{where.ModeButton[..Math.Max(cut, 0)]}' to put its card in");
        var card = host.Spawn(UIManager.instance?.modecard ?? host.Content!.LoadTemplate(Template), Vector3.Zero, Quaternion.Identity, parent.Transform);
        card.Name = where.ModeButton[(cut + 1)..];
        if (card.FindChild("Text")?.GetComponent<Label>() is { } label) label.Text = where.Title;
        if (card.FindChild("Sub")?.GetComponent<Label>() is { } sub) sub.Text = where.Levels == 1 ? "one level" : $"{where.Levels} levels";
        var button = card.GetComponent<Button>()!;
        button.OnClick.Add(new OperationBinding(UIManager.instance!, LocationTable.AnyMode, where.Index));
        // As the drawn cards do: the mode menu gives way to the grid.
        if (parent.GetComponent<ShowHide>() is { } mode) button.OnClick.Add(new OperationBinding(mode, nameof(ShowHide.Hide)));
        if (host.Find("Canvas/Levels")?.GetComponent<ShowHide>() is { } grid) button.OnClick.Add(new OperationBinding(grid, nameof(ShowHide.Show)));
        return card;
    }
}
