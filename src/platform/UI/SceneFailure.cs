using System.Text;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// The panel put up when a scene cannot be loaded: it names the scene, its file and why, in place of a loading
/// screen that would never end, and offers the way back to the menu (the first scene of the list) and out.
/// </summary>
public sealed class SceneFailure : Component
{
    public Label? Title;
    public Label? Detail;

    /// <summary>The buttons, made unpressable while the way back loads.</summary>
    public Button? BackButton;
    public Button? QuitButton;

    /// <summary>Characters a line of the detail holds before it is broken at a space.</summary>
    public int LineLength = 78;

    /// <summary>Lines of the detail shown at most; the log has the rest.</summary>
    public int MaxLines = 9;

    protected override void OnStart()
    {
        if (Host.Scenes.Failure is not { } failure) return;
        if (Title is not null) Title.Text = $"The scene '{failure.Scene}' could not be loaded";
        if (Detail is not null) Detail.Text = Describe(failure, LineLength, MaxLines);
    }

    /// <summary>Back to the menu: the first scene of the list, loaded as any other (a failure there puts this panel up again).</summary>
    public void Back()
    {
        if (BackButton is not null) BackButton.Interactable = false;
        if (QuitButton is not null) QuitButton.Interactable = false;
        if (Title is not null) Title.Text = "Back to the menu…";
        Host.Scenes.LoadInBackground(0);
    }

    public void Quit() => Host.Quit();

    /// <summary>The file and the reason, broken into lines of at most <paramref name="width"/> characters.</summary>
    public static string Describe(SceneLoadFailure failure, int width, int maxLines)
    {
        var lines = new List<string> { failure.File is null ? "The scene list has no such scene." : $"File: {failure.File}" };
        foreach (var part in failure.Reason.Split('\n'))
        {
            var text = part.Trim();
            while (text.Length > width)
            {
                int cut = text.LastIndexOf(' ', width);
                if (cut <= 0) cut = width;
                lines.Add(text[..cut]);
                text = text[cut..].TrimStart();
            }
            if (text.Length > 0) lines.Add(text);
        }
        var shown = new StringBuilder();
        for (int i = 0; i < lines.Count && i < maxLines; i++) shown.Append(i == 0 ? "" : "\n").Append(lines[i]);
        if (lines.Count > maxLines) shown.Append("\n… (the debug log has the rest)");
        return shown.ToString();
    }
}
