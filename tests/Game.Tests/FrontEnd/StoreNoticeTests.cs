/*
 * Checks the alert that the main menu shows about the state of the saved game. Each test hands
 * MenuScene a key-value file prepared to be damaged or unwritable, reads the alert, then loads the
 * menu again in the same host to see whether the notice returns.
 */
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>The main menu tells the player what happened to the saved game.</summary>
public sealed class StoreNoticeTests
{
    /// <summary>
    /// Alert is looked up anew at each read, so after the menu is reloaded this reads the box of
    /// the new scene.
    /// </summary>
    private static string AlertTitle(MenuScene menu) => menu.Alert.titleTxt!.Text;

    [Fact]
    public void A_damaged_profile_is_told_once_with_what_was_brought_back_and_where_the_damaged_file_is()
    {
        // 1e300 is valid JSON but far beyond the range of a float, so that one entry is damaged
        // while TotalCash is still readable.
        var file = new InMemoryKeyValueFile("""{ "version": 1, "ints": { "TotalCash": 900 }, "floats": { "MouseSensitivity": 1e300 } }""")
        {
            LastGood = """{ "version": 1, "ints": { "TotalCash": 800 }, "floats": { "MouseSensitivity": 1.25 } }""",
        };
        using var menu = new MenuScene(file: file);

        Assert.True(menu.Alert.GameObject.ActiveInHierarchy);
        Assert.Equal(StoreNotice.RepairedTitle, AlertTitle(menu));
        string told = menu.Alert.descTxt!.Text;
        Assert.Contains("MouseSensitivity", told);
        Assert.Contains("brought back from the last good copy", told);
        Assert.Contains("memory (kept aside)", told);
        // The repair goes value by value: the cash stays at the newer 900, not the copy's 800, and
        // only the sensitivity falls back to 1.25.
        Assert.Equal(900, menu.Store.GetInt("TotalCash"));
        Assert.Equal(1.25f, menu.Store.GetFloat("MouseSensitivity"));

        menu.Click(menu.Alert.actionBtn!);
        menu.Host.Step();
        Assert.False(menu.Alert.GameObject.ActiveInHierarchy);
        // Back on the menu later in the same run: told already.
        menu.Host.LoadScene("MainMenu");
        menu.Host.Step(3);
        Assert.False(menu.Alert.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Progress_that_cannot_be_saved_is_told_with_the_reason_each_time_the_menu_opens()
    {
        var file = new FullDisk();
        // The store catches the exception from Write and keeps it as SaveProblem, so the menu
        // still opens.
        using var menu = new MenuScene(file: file);
        // Opening the menu stored the starting values; the write failed.
        Assert.NotNull(menu.Store.SaveProblem);
        menu.Host.LoadScene("MainMenu");
        menu.Host.Step(3);

        Assert.True(menu.Alert.GameObject.ActiveInHierarchy);
        Assert.Equal(StoreNotice.NotSavedTitle, AlertTitle(menu));
        Assert.Contains("no space left", menu.Alert.descTxt!.Text);

        // Once the disk has room the next write lands, and the menu has nothing to tell.
        file.Full = false;
        // Runs long enough for the store to try its write again by itself; nothing here asks it to
        // save.
        menu.Host.RunFor(6f, 0.1f);
        Assert.Null(menu.Store.SaveProblem);
        menu.Host.LoadScene("MainMenu");
        menu.Host.Step(3);
        Assert.False(menu.Alert.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A file with nothing stored yet, whose writes fail for as long as Full is set.
    /// </summary>
    private sealed class FullDisk : IKeyValueFile
    {
        public bool Full = true;

        public string Location => "the test disk";

        public string? Read() => null;

        public void Write(string text)
        {
            if (Full) throw new IOException("no space left on the device");
        }

        public string KeepAside() => "aside";
    }
}
