/*
 * Drives the two-step progress reset through the menu's own controls and checks what the
 * preference store and the screens hold afterwards. Played gives a menu over a store with cash,
 * levels, a bought gun and stars; Click works the dialogs, and Copies lists the stores set aside.
 * One test says yes twice and follows the reset to the reopened menu, while the other says no at
 * either question and expects the progress unchanged.
 */
using ShootingRange.Platform.UI;

namespace ShootingRange.Tests.Game;

/// <summary>"Reset progress" in the settings, asked twice, as a player clicks through it on the real menu and store.</summary>
[Collection(nameof(GameCollection))]
public class ProgressResetTests
{
    /// <summary>
    /// Every value here differs from what a first start leaves, so anything that outlived the reset
    /// would show: cash 12000 against 0, CityLevel 7 against 1, gun 4 chosen against gun 1.
    /// </summary>
    private static MenuFixture Played() => new(p =>
    {
        p.WriteInt("TotalCash", 12000);
        p.WriteInt("CityLevel", 7);
        p.WriteInt("DesertLevel", 2);
        p.WriteInt("GunBought4", 1);
        p.WriteInt("SelectedGun", 4);
        p.WriteInt("BestStars.city.1", 3);
    });

    /// <summary>
    /// Searches the folder of the live store file and returns bare names, because the notice quotes
    /// the copy's name without its folder.
    /// </summary>
    private static string[] Copies(MenuFixture m) =>
        Directory.GetFiles(Path.GetDirectoryName(m.Prefs.FilePath)!, "prefs-*.db").Select(Path.GetFileName).ToArray()!;

    // A real click, and the frame that lays out what it opened.
    private static void Click(MenuFixture m, string path)
    {
        m.ClickOn(path);
        m.T.Frames(1);
    }

    [Fact]
    public void Two_yeses_copy_the_progress_aside_and_the_menu_opens_as_on_a_first_start()
    {
        using var m = Played();
        m.Press("Canvas/Main/Settings");
        Click(m, "Canvas/Settings/Box/Reset progress");
        Assert.True(m.Shown("Canvas/Reset progress"));
        Click(m, "Canvas/Reset progress/Box/Yes");
        Assert.False(m.Shown("Canvas/Reset progress"));
        Assert.True(m.Shown("Canvas/Reset progress sure"));
        // One yes is not enough.
        Assert.Equal(12000, m.Prefs.ReadInt("TotalCash"));
        Assert.Empty(Copies(m));

        Click(m, "Canvas/Reset progress sure/Box/Yes");
        var copy = Assert.Single(Copies(m));
        Assert.Contains(m.Log, l => l == $"notice: Your progress is reset. The old progress is kept in the data folder as {copy}.");
        m.T.Frames(2);
        Assert.Equal("main menu", m.Host.Scenes.CurrentName);
        m.T.Seconds(5.1);
        // The menu's own start gave the fresh store the first gun and the city's first level, and nothing else.
        Assert.Equal((0, 1, 1, 1, 0, 0, 0), (m.Prefs.ReadInt("TotalCash"), m.Prefs.ReadInt("SelectedGun"), m.Prefs.ReadInt("GunBought1"),
            m.Prefs.ReadInt("CityLevel"), m.Prefs.ReadInt("DesertLevel"), m.Prefs.ReadInt("GunBought4"), m.Prefs.ReadInt("BestStars.city.1")));
        Assert.Equal("0", m.Get<Label>("Canvas/Cash/Amount").Text);
        Assert.Equal("Pass the training range", m.Get<Label>("Canvas/Mode/Desert/Sub").Text);
        m.Press("Canvas/Main/Play");
        m.Press("Canvas/Mode/City");
        Assert.True(m.Shown("Canvas/Levels/Locks/Lock 2"));
        Assert.Equal("", m.Get<Label>("Canvas/Levels/Buttons/Level 1/Stars").Text);
    }

    [Theory]
    [InlineData("Canvas/Reset progress/Box/No")]
    [InlineData("Canvas/Reset progress sure/Box/No")]
    public void A_no_at_either_question_keeps_everything_and_goes_back(string no)
    {
        using var m = Played();
        m.Press("Canvas/Main/Settings");
        Click(m, "Canvas/Settings/Box/Reset progress");
        // The second question opens only after a yes to the first, so the "sure" case has to pass
        // that one before its No can be clicked.
        if (no.Contains("sure")) Click(m, "Canvas/Reset progress/Box/Yes");
        Click(m, no);
        Assert.False(m.Shown("Canvas/Reset progress") || m.Shown("Canvas/Reset progress sure"));
        Assert.True(m.Shown("Canvas/Settings"));
        Assert.Equal((12000, 7, 4), (m.Prefs.ReadInt("TotalCash"), m.Prefs.ReadInt("CityLevel"), m.Prefs.ReadInt("SelectedGun")));
        Assert.Empty(Copies(m));
    }
}
