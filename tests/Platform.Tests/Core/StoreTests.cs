using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cc-store-" + Guid.NewGuid().ToString("N"));

    private string ProfilePath => Path.Combine(folder, "profile.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        using (var host = new HeadlessHost(storeFile: new UserDataFile(ProfilePath)))
        {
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
        Assert.False(File.Exists(ProfilePath + ".tmp"));
    }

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
        string aside = Assert.Single(Directory.GetFiles(folder, "profile.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        store.SetInt("TotalCash", 10);
        Assert.True(store.Save());
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(10, new KeyValueStore(new UserDataFile(ProfilePath)).GetInt("TotalCash"));
    }

    [Fact]
    public void An_oversized_file_counts_as_damaged()
    {
        Directory.CreateDirectory(folder);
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
        host.Step();
        Assert.True(host.Store.HasUnsavedChanges);
        Assert.NotNull(host.Store.SaveProblem);

        file.Failing = false;
        host.RunFor(6f, 0.1f); // retried after a pause, not on every frame
        Assert.False(host.Store.HasUnsavedChanges);
        Assert.Contains("\"TotalCash\": 1", file.Text);
        Assert.InRange(file.Attempts, 2, 3);
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        store.SetFloat("MusicVolume", 0.5f);
        store.SetFloat("MusicVolume", float.NaN);
        store.SetFloat("MusicVolume", float.PositiveInfinity);
        Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME()
    {
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
            Assert.Equal(Path.Combine(folder, "ConcreteCrown"), UserDataFile.DataFolder("ConcreteCrown"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path"); // not absolute: ignored
            Assert.EndsWith(Path.Combine(".local", "share", "ConcreteCrown"), UserDataFile.DataFolder("ConcreteCrown"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    private sealed class FlakyFile : IKeyValueFile
    {
        public bool Failing;
        public int Attempts;
        public string Text = "";

        public string Location => "flaky";

        public string? Read() => null;

        public void Write(string text)
        {
            Attempts++;
            if (Failing) throw new IOException("disk full");
            Text = text;
        }

        public string KeepAside() => "aside";
    }
}
