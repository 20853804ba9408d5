using System.Numerics;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Menus;

/// <summary>
/// The mode menu's cards for locations the menu scene was not drawn with: each is placed from a template,
/// named as its table entry's mode button says, bound to open that location's grid, in a row under the drawn
/// cards. A menu with a card for every location is left exactly as drawn.
/// </summary>
public static class ModeCards
{
    public const string Template = "templates/menu/mode-card.json";

    // The second row fits between the drawn row and the Back button under it: cards of half the height, four of the
    // drawn width side by side.
    private const float Width = 250, Gap = 20, Room = 4 * Width + 3 * Gap, Height = 110;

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

    /// <summary>
    /// Cards for the locations the menu was not drawn with (a pack's) go in a row of their own under the drawn row,
    /// which stays as drawn: up to four of the drawn width and half its height, centred above the Back button;
    /// more share that width, narrower.
    /// </summary>
    public static void PlaceMissing(Host host, LocationTable table)
    {
        var placed = new List<SceneObject>();
        float below = float.MinValue;
        foreach (var where in table.All)
        {
            if (host.Find(where.ModeButton) is { } drawn)
            {
                if (drawn.GetComponent<UiRect>() is { } r) below = MathF.Max(below, r.Position.Y + r.Size.Y / 2);
                continue;
            }
            placed.Add(Place(host, where));
        }
        if (placed.Count == 0) return;
        float step = MathF.Min(Width + Gap, (Room + Gap) / placed.Count);
        for (int k = 0; k < placed.Count; k++)
        {
            if (placed[k].GetComponent<UiRect>() is not { } rect) continue;
            float y = below == float.MinValue ? rect.Position.Y : below + Gap / 2 + Height / 2;
            rect.Position = new Vector2((k - (placed.Count - 1) / 2f) * step, y);
            rect.Size = new Vector2(step - Gap, Height);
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
