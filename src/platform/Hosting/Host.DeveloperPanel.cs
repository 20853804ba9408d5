using ShootingRange.Platform.Content;
using ShootingRange.Platform.Input;

namespace ShootingRange.Platform.Hosting;

public sealed partial class Host
{
    private SceneObject? _developerPanel;

    /// <summary>The key that opens and closes <see cref="DeveloperPanel"/>.</summary>
    public const Key DeveloperPanelKey = Key.F9;

    /// <summary>A panel of developer tools that F9 puts over any scene and takes away again; none when null.</summary>
    public Template? DeveloperPanel { get; set; }

    /// <summary>True while the developer panel is open.</summary>
    public bool DeveloperPanelOpen => _developerPanel is { IsDestroyed: false };

    private SceneObject? _loadFailurePanel;

    /// <summary>
    /// The panel put over the scene when a scene asked for in play cannot be loaded (<see cref="SceneManager.Failure"/>
    /// says what failed); it goes with the scene it was put over. None when null: the failure is only logged.
    /// </summary>
    public Template? LoadFailurePanel { get; set; }

    /// <summary>The failure panel on show, or null.</summary>
    public SceneObject? LoadFailureShown => _loadFailurePanel is { IsDestroyed: false } shown ? shown : null;

    internal void ShowLoadFailure()
    {
        if (LoadFailurePanel is null) return;
        // A second failure (the way back failing too) replaces the first's panel, so it says what failed last.
        if (LoadFailureShown is { } old) Destroy(old);
        try { _loadFailurePanel = Spawn(LoadFailurePanel, default, System.Numerics.Quaternion.Identity); }
        catch (InvalidOperationException e) { Log.Write($"fault: the panel for a scene that could not be loaded: {e.Message}"); }
    }

    private void ToggleDeveloperPanel()
    {
        if (DeveloperPanel is null || !Input.GetKeyDown(DeveloperPanelKey)) return;
        if (DeveloperPanelOpen)
        {
            Destroy(_developerPanel!);
            _developerPanel = null;
            return;
        }
        // It stays open across scene loads, so it can be opened in the menu and used in a level.
        _developerPanel = Spawn(DeveloperPanel, default, System.Numerics.Quaternion.Identity);
        KeepAcrossLoads(_developerPanel);
    }
}
