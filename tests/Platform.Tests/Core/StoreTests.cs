/*
 * Checks that saved values survive restarts, damaged files, obstacles on the disk, competing
 * copies and failing writes. Most tests put a prepared file or other entry at ProfilePath, open a
 * KeyValueStore over it, and read its values together with LoadProblem and SaveProblem. A later
 * store on the same path then shows what really reached the disk. An open store holds its profile
 * against saving by others, so a test that goes on to save through another store closes the
 * earlier one first. FlakyFile replaces the disk where writes must fail on demand.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own. It is only named here; tests that plant files create it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cc-store-" + Guid.NewGuid().ToString("N"));

    private string ProfilePath => Path.Combine(folder, "profile.json");

    public void Dispose()
    {
        // Tests that use only in-memory files never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        using (var host = new HeadlessHost(storeFile: new UserDataFile(ProfilePath)))
        {
            // Prefs is static and reaches the store of the host just created, as the check on
            // host.Store below confirms.
            Prefs.SetInt("TotalCash", 5000);
            Prefs.SetFloat("MouseSensitivity", 2.5f);
            Prefs.SetString("SelectedPlayer", "Rico \"The Crown\" Vance");
            host.Step(); // the end of the frame writes the change
            Assert.False(host.Store.HasUnsavedChanges);
        }

        var reopened = new KeyValueStore(new UserDataFile(ProfilePath));
        Assert.Null(reopened.LoadProblem);
        Assert.Equal(5000, reopened.GetInt("TotalCash"));
        Assert.Equal(2.5f, reopened.GetFloat("MouseSensitivity"));
        Assert.Equal("Rico \"The Crown\" Vance", reopened.GetString("SelectedPlayer"));
        // Reading a key as another kind gives the default, as a missing key would.
        Assert.Equal(0f, reopened.GetFloat("TotalCash"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(File.Exists(ProfilePath + ".last-good"));
    }

    /// <summary>
    /// The cases are a cut-off object, plain text, a list at the root, a missing version, a sole
    /// entry of the wrong kind, and an unknown version. In each, nothing usable is left, so
    /// TotalCash must be absent afterwards.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"TotalCash\": 12")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"TotalCash\": 12 } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"TotalCash\": \"lots\" } }")]
    [InlineData("{ \"version\": 99 }")]
    public void A_damaged_file_is_kept_aside_reported_and_never_overwritten(string damaged)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(ProfilePath, damaged);

        var store = new KeyValueStore(new UserDataFile(ProfilePath));

        Assert.NotNull(store.LoadProblem);
        Assert.Contains("kept", store.LoadProblem);
        Assert.False(store.HasKey("TotalCash"));
        // Single fails unless exactly one file matches, so it also shows that the damaged file was
        // not copied twice.
        string aside = Assert.Single(Directory.GetFiles(folder, "profile.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        store.SetInt("TotalCash", 10);
        Assert.True(store.Save());
        // Checked again after a save, since the new profile must be written beside the kept file
        // and not over it.
        Assert.Equal(damaged, File.ReadAllText(aside));
        // The first store is still open here, which does not matter for reading: a second store on
        // a held profile can load it but not save.
        Assert.Equal(10, new KeyValueStore(new UserDataFile(ProfilePath)).GetInt("TotalCash"));
    }

    // Each case: the file's text, the entry that is lost, and the entry beside it that is kept.
    [Theory]
    [InlineData("a lone surrogate in a text", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700 }, \"strings\": { \"SelectedPlayer\": \"\\ud800\" } }", "SelectedPlayer")]
    [InlineData("a lone surrogate in a key", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700, \"\\udc00x\": 1 } }", null)]
    [InlineData("a float too big for a float", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700 }, \"floats\": { \"MouseSensitivity\": 1e300 } }", "MouseSensitivity")]
    [InlineData("a whole number too big for an int", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700, \"Kills_Gangster\": 99999999999 } }", "Kills_Gangster")]
    [InlineData("a fraction where a whole number belongs", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700, \"GameMission\": 1.5 } }", "GameMission")]
    [InlineData("a text where a number belongs", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700, \"TotalGold\": \"lots\" } }", "TotalGold")]
    [InlineData("a group that is not a group", "{ \"version\": 1, \"ints\": { \"TotalCash\": 700 }, \"floats\": [1, 2] }", null)]
    public void One_bad_value_among_good_ones_costs_that_value_only(string story, string text, string? lostKey)
    {
        // The story only labels the case in the test list; the discard marks the parameter as
        // used.
        _ = story;
        Directory.CreateDirectory(folder);
        File.WriteAllText(ProfilePath, text);

        using (var host = new HeadlessHost(storeFile: new UserDataFile(ProfilePath)))
        {
            KeyValueStore store = host.Store;
            Assert.Equal(700, store.GetInt("TotalCash"));
            // Null stands for cases with no single key to ask for: the key itself is broken, or a
            // whole group is.
            if (lostKey is not null)
            {
                Assert.False(store.HasKey(lostKey));
                Assert.Contains(lostKey, store.LoadProblem);
            }
            Assert.Contains("reset", store.LoadProblem);
            // The file as it was is kept; the repaired one is written at once.
            string aside = Assert.Single(Directory.GetFiles(folder, "profile.json.damaged-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            Assert.Contains(aside, store.LoadProblem);
            // Ends a frame, giving the host its chance to write before it is disposed of.
            host.Step();
        }
        var reopened = new KeyValueStore(new UserDataFile(ProfilePath));
        // No problem on the second load means that the bad entry is gone from the disk, not merely
        // skipped in memory.
        Assert.Null(reopened.LoadProblem);
        Assert.Equal(700, reopened.GetInt("TotalCash"));
        reopened.Close();
    }

    [Fact]
    public void A_damaged_profile_is_replaced_by_its_last_good_copy_and_a_bad_value_by_the_copys()
    {
        using (var host = new HeadlessHost(storeFile: new UserDataFile(ProfilePath)))
        {
            // No frame is stepped in this block, so disposing of the host is what has to write
            // these values and their last good copy.
            Prefs.SetInt("TotalCash", 4200);
            Prefs.SetFloat("MouseSensitivity", 1.5f);
        }
        Assert.True(File.Exists(ProfilePath + ".last-good"));

        // The whole file lost: the copy comes back in full.
        File.WriteAllText(ProfilePath, "{ \"version\": 1, \"ints\": { \"TotalCash\": 9");
        // The profile text breaks off after a 9, so 4200 can only have come from the copy.
        var store = new KeyValueStore(new UserDataFile(ProfilePath));
        Assert.Equal(4200, store.GetInt("TotalCash"));
        Assert.Equal(1.5f, store.GetFloat("MouseSensitivity"));
        Assert.Contains("last good copy was brought back", store.LoadProblem);
        Assert.Single(Directory.GetFiles(folder, "profile.json.damaged-*"));
        // Lets go of the profile, so that the next store can take it over and repair it.
        store.Close();

        // One value lost: that value comes back from the copy, the others stay as the profile has them.
        File.WriteAllText(ProfilePath, "{ \"version\": 1, \"ints\": { \"TotalCash\": 5000 }, \"floats\": { \"MouseSensitivity\": 1e300 } }");
        store = new KeyValueStore(new UserDataFile(ProfilePath));
        // The profile's 5000 wins over the copy's 4200 because it is readable. 1e300 is beyond a
        // float's range of about 3.4e38, so only the sensitivity falls back to the copy's 1.5.
        Assert.Equal(5000, store.GetInt("TotalCash"));
        Assert.Equal(1.5f, store.GetFloat("MouseSensitivity"));
        Assert.Contains("MouseSensitivity", store.LoadProblem);
        Assert.Contains("brought back from the last good copy", store.LoadProblem);
        store.Close();
    }

    [Fact]
    public async Task What_stands_where_the_profile_should_be_and_is_no_file_is_kept_aside_and_saving_works()
    {
        Directory.CreateDirectory(folder);
        string victim = Path.Combine(folder, "victim.txt");
        // Its name does not match the profile.json* pattern cleared after each round, so it lasts
        // to the final check.
        File.WriteAllText(victim, "untouched");
        (string Kind, string Reason)[] cases =
        [
            ("folder", "a folder stands where the file should be"),
            ("pipe", "it is not a regular file"),
            ("device link", "it is not a regular file"),
            ("dangling link", "it cannot be opened"),
            ("binary", "it is not text"),
        ];
        // All kinds use the same path in turn, so each round has to leave it free for the next.
        foreach ((string kind, string reason) in cases)
        {
            switch (kind)
            {
                case "folder":
                    // The inner folder makes the obstacle non-empty, so it cannot be removed by a
                    // plain, non-recursive delete.
                    Directory.CreateDirectory(Path.Combine(ProfilePath, "inside"));
                    break;
                case "pipe":
                    // The bits are octal 600, read and write for the owner; mkfifo returns 0 on
                    // success. Opening a pipe for reading normally blocks until a writer appears,
                    // which is how a careless load would hang.
                    Assert.Equal(0, MakeFifo(ProfilePath, 0b110_000_000));
                    break;
                case "device link":
                    // Reading /dev/zero never reaches an end, so a load that reads until the file
                    // runs out would not return.
                    File.CreateSymbolicLink(ProfilePath, "/dev/zero");
                    break;
                case "dangling link":
                    File.CreateSymbolicLink(ProfilePath, Path.Combine(folder, "nowhere"));
                    break;
                default:
                    File.WriteAllBytes(ProfilePath, [0x7b, 0xff, 0xfe, 0x00, 0x7d]);
                    break;
            }
            // A pipe must not hold the start-up; the load runs on its own thread to catch a hang.
            KeyValueStore? store = null;
            Task load = Task.Run(() => store = new KeyValueStore(new UserDataFile(ProfilePath)));
            // WhenAny returns after ten seconds at the latest and does not rethrow a failure of
            // the load. The next check therefore catches both a hang, still unfinished, and an
            // exception, finished without success.
            await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.True(load.IsCompletedSuccessfully, $"Loading over a {kind} hangs or fails.");
            Assert.Contains(reason, store!.LoadProblem);
            // IsLink looks at the link itself, so a link left in place fails the check whatever
            // its target is.
            Assert.False(Path.Exists(ProfilePath) || IsLink(ProfilePath), $"The {kind} was not moved aside.");
            store.SetInt("TotalCash", 12);
            Assert.True(store.Save(), $"After a {kind}: {store.SaveProblem}");
            store.Close();
            Assert.Equal(12, new KeyValueStore(new UserDataFile(ProfilePath)).GetInt("TotalCash"));
            // Clears the new profile, its last good copy and the entry kept aside; a copy left
            // over would otherwise supply values to the next round.
            foreach (string entry in Directory.GetFileSystemEntries(folder, "profile.json*"))
            {
                // A link to a folder also counts as an existing directory, so links go to
                // File.Delete, which removes the link and leaves its target alone.
                if (Directory.Exists(entry) && !IsLink(entry)) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            }
        }
        Assert.Equal("untouched", File.ReadAllText(victim));
    }

    [Fact]
    public void Temporary_files_are_never_written_through_a_planted_link_and_stale_ones_are_cleared()
    {
        Directory.CreateDirectory(folder);
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // The name the temporary file once had, and one a stopped copy of the game left behind.
        File.CreateSymbolicLink(ProfilePath + ".tmp", victim);
        File.WriteAllText(ProfilePath + ".0123456789abcdef.tmp", "half a write");

        var store = new KeyValueStore(new UserDataFile(ProfilePath));
        // Several saves, so that a link followed on any of them would show in the victim's text.
        // The last value written is 4.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("TotalCash", i);
            Assert.True(store.Save());
        }
        store.Close();

        Assert.Equal("untouched", File.ReadAllText(victim));
        // Lists entries of all kinds, so the planted link has to be gone as well as the stale
        // file.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.tmp"));
        Assert.Equal(4, new KeyValueStore(new UserDataFile(ProfilePath)).GetInt("TotalCash"));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_profile_says_so_and_does_not_save()
    {
        // Stays open while the second store is made, and that is what turns the second into a
        // reader.
        var first = new KeyValueStore(new UserDataFile(ProfilePath));
        first.SetInt("TotalCash", 100);
        Assert.True(first.Save());

        var second = new KeyValueStore(new UserDataFile(ProfilePath));
        Assert.False(second.Saves);
        Assert.Contains("another copy of the game", second.SaveProblem);
        Assert.Equal(100, second.GetInt("TotalCash"));
        second.SetInt("TotalCash", 1);
        Assert.False(second.Save());
        // The refused change is still pending at the end, so closing reports failure as well.
        Assert.False(second.Close());

        first.SetInt("TotalCash", 150);
        // There is no Save after 150 is set: Close writes it, and then frees the profile so that
        // the third store may save.
        Assert.True(first.Close());
        var third = new KeyValueStore(new UserDataFile(ProfilePath));
        Assert.True(third.Saves);
        Assert.Equal(150, third.GetInt("TotalCash"));
        third.Close();
    }

    [Fact]
    public void A_profile_that_cannot_be_written_keeps_the_changes_and_says_why()
    {
        // A file stands where the profile's folder should be: no copy of the game can write there, not even as root.
        Directory.CreateDirectory(folder);
        string blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        var store = new KeyValueStore(new UserDataFile(Path.Combine(blocked, "profile.json")));
        store.SetInt("TotalCash", 5);
        Assert.False(store.Save());
        Assert.NotNull(store.SaveProblem);
        // A failed save must not mark the change as written, or later attempts would have nothing
        // to do.
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Close());
        Assert.Equal(5, store.GetInt("TotalCash"));
    }

    /// <summary>
    /// Root is not bound by permission bits, so for root the folder below would stay writable and
    /// the save would succeed.
    /// </summary>
    [NotRootFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_folder_is_read_and_its_profile_kept_while_saves_report_the_failure()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(ProfilePath, "{ \"version\": 1, \"ints\": { \"TotalCash\": 321 } }");
        // Read and execute allow listing the folder and opening its files, but without write no
        // file can be created or renamed in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var store = new KeyValueStore(new UserDataFile(ProfilePath));
            Assert.Null(store.LoadProblem);
            Assert.Equal(321, store.GetInt("TotalCash"));
            store.SetInt("TotalCash", 322);
            Assert.False(store.Save());
            Assert.Contains(ProfilePath, store.SaveProblem);
        }
        finally
        {
            // Without the write permission back, Dispose could not delete the profile inside the
            // folder.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.Contains("321", File.ReadAllText(ProfilePath));
    }

    [Fact]
    public void Broken_text_is_refused_on_the_way_in()
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        store.SetString("SelectedPlayer", "Vince");
        // A high surrogate without its partner is not valid text. The whole assignment is refused,
        // so Vince stays and no shortened name is stored.
        store.SetString("SelectedPlayer", "Vin\ud800ce");
        store.SetInt("\udc00", 3);
        Assert.Equal("Vince", store.GetString("SelectedPlayer"));
        // The entry under the broken key was refused too, leaving SelectedPlayer as the only key.
        Assert.Single(store.Keys);
        Assert.True(store.Save());
    }

    [Fact]
    public void An_oversized_file_counts_as_damaged()
    {
        Directory.CreateDirectory(folder);
        // SetLength gives the file its size, one byte over the limit, without writing the content.
        // The using closes it before the store opens it.
        using (FileStream f = File.Create(ProfilePath)) f.SetLength(UserDataFile.MaximumSize + 1);

        var store = new KeyValueStore(new UserDataFile(ProfilePath));
        Assert.NotNull(store.LoadProblem);
        Assert.Single(Directory.GetFiles(folder, "profile.json.damaged-*"));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_pending_and_tries_again()
    {
        var file = new FlakyFile();
        using var host = new HeadlessHost(storeFile: file);
        file.Failing = true;
        Prefs.SetInt("TotalCash", 1);
        // The end of this frame makes the first attempt, which fails and leaves the change
        // pending.
        host.Step();
        Assert.True(host.Store.HasUnsavedChanges);
        Assert.NotNull(host.Store.SaveProblem);

        file.Failing = false;
        host.RunFor(6f, 0.1f); // retried after a pause, not on every frame
        Assert.False(host.Store.HasUnsavedChanges);
        Assert.Contains("\"TotalCash\": 1", file.Text);
        // About 60 frames pass in the 6 s, yet only the failed first write, the successful retry
        // and at most one more are allowed.
        Assert.InRange(file.Attempts, 2, 3);
    }

    // How many writes fail at the end of the run; whether the progress is saved in the end; the writes tried.
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 2)]
    public void The_final_save_is_tried_once_more_when_it_fails(int failures, bool saved, int attempts)
    {
        var file = new FlakyFile { FailuresLeft = failures };
        var store = new KeyValueStore(file);
        store.SetInt("TotalCash", 77);
        Assert.Equal(saved, store.Close());
        // With one failure the first write throws and the second succeeds; with two, both throw
        // and no third is tried. Without failures a single write is enough.
        Assert.Equal(attempts, file.Attempts);
        Assert.Equal(saved, file.Text.Contains("\"TotalCash\": 77"));
        Assert.Equal(saved, store.SaveProblem is null);
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        store.SetFloat("MusicVolume", 0.5f);
        store.SetFloat("MusicVolume", float.NaN);
        store.SetFloat("MusicVolume", float.PositiveInfinity);
        // Both refused values leave the earlier 0.5 standing and do not reset the key to its
        // default.
        Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME()
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null there removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
            Assert.Equal(Path.Combine(folder, "ConcreteCrown"), UserDataFile.DataFolder("ConcreteCrown"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path"); // not absolute: ignored
            // Only the end is compared, because the part before it depends on the user's home
            // folder.
            Assert.EndsWith(Path.Combine(".local", "share", "ConcreteCrown"), UserDataFile.DataFolder("ConcreteCrown"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    /// <summary>
    /// LinkTarget is null for an ordinary entry and for a missing one, and it is read from the link
    /// without following it.
    /// </summary>
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

#pragma warning disable SYSLIB1054 // The source-generated form needs unsafe code, which this project does not allow.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo(string path, int mode);
#pragma warning restore SYSLIB1054

    /// <summary>
    /// Keeps the last text written in memory and fails on demand: Failing blocks writes until it is
    /// switched off, while FailuresLeft lets a set number fail and then lets them through.
    /// </summary>
    private sealed class FlakyFile : IKeyValueFile
    {
        public bool Failing;
        public int FailuresLeft;
        public int Attempts;
        public string Text = "";

        public string Location => "flaky";

        public string? Read() => null;

        public void Write(string text)
        {
            // Counted before either throw, so failed writes are included in the number of
            // attempts.
            Attempts++;
            if (Failing) throw new IOException("disk full");
            // The value is compared before it is lowered: from 1, this call throws and leaves 0,
            // and the next one passes. Text changes only on a write that gets past here.
            if (FailuresLeft-- > 0) throw new IOException("the disk was busy");
            Text = text;
        }

        public string KeepAside() => "aside";
    }
}
