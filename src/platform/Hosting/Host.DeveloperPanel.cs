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
