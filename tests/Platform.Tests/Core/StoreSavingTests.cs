/*
 * Checks the text a store writes and the memory that repeated saving uses. The in-memory file
 * counts writes and exposes the current and last good text, so most checks need no disk. One test
 * warms a store up and then measures allocations over many saves, another compares key order with
 * a store filled differently, and the last runs the same edits against disk and memory.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>The store writes the profile every few seconds of play: what each save writes, and what it costs the collector.</summary>
public sealed class StoreSavingTests
{
    [Theory]
    [InlineData("a float", "GameTime")]
    [InlineData("an int", "TotalCash")]
    [InlineData("a string", "SelectedPlayer")]
    public void Saving_a_changed_value_again_and_again_allocates_nothing(string story, string key)
    {
        var file = new InMemoryKeyValueFile();
        var store = new KeyValueStore(file);
        store.SetInt("TotalCash", 100);
        store.SetFloat("GameTime", 1f);
        store.SetString("SelectedPlayer", "Rico");
        // Both names exist before measuring starts, so switching between them allocates nothing in
        // the test itself.
        string[] names = ["Rico", "Vance"];
        // Gives a value different from the previous round's, so each save has a real change to
        // write. The default case serves SelectedPlayer, the remaining key in the data above.
        void Change(int i)
        {
            switch (key)
            {
                case "GameTime": store.SetFloat(key, 1f + i); break;
                case "TotalCash": store.SetInt(key, 100 + i); break;
                default: store.SetString(key, names[i % 2]); break;
            }
        }
        // The first saves size the buffers and keep the last good copy.
        for (int i = 0; i < 20; i++)
        {
            Change(i);
            Assert.True(store.Save());
        }

        // Counts this thread's allocations only, so tests running in parallel on other threads do
        // not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 200; i++)
        {
            Change(i);
            store.Save();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{story}: 180 saves allocated {allocated} bytes");
        // 20 warm-up saves and 180 measured ones: none was skipped as unchanged.
        Assert.Equal(200, file.Writes);
        var reread = new KeyValueStore(new InMemoryKeyValueFile(file.Text));
        // The last round is i = 199, which gives 100 + 199 = 299, 1 + 199 = 200 and names[1],
        // Vance. The two keys not under test keep their first values.
        Assert.Equal(key == "TotalCash" ? 299 : 100, reread.GetInt("TotalCash"));
        Assert.Equal(key == "GameTime" ? 200f : 1f, reread.GetFloat("GameTime"));
        Assert.Equal(key == "SelectedPlayer" ? "Vance" : "Rico", reread.GetString("SelectedPlayer"));
    }

    [Fact]
    public void Keys_added_and_removed_between_saves_are_written_in_order_as_a_fresh_store_writes_them()
    {
        var file = new InMemoryKeyValueFile();
        var store = new KeyValueStore(file);
        store.SetInt("Kills_Gangster", 3);
        store.SetInt("TotalCash", 10);
        store.Save();

        // Same number of keys, one of them new: the order must follow.
        store.DeleteKey("TotalCash");
        // The ints still number two, Kills_Gangster and now AdsEnabled, so an order kept from the
        // last save and checked by count alone would be stale.
        store.SetInt("AdsEnabled", 0);
        store.SetString("CurrentPlayer", "Rico");
        store.Save();

        var fresh = new InMemoryKeyValueFile();
        var other = new KeyValueStore(fresh);
        // Set in another order on purpose: equal text then means that the order written does not
        // depend on the order of the calls.
        other.SetString("CurrentPlayer", "Rico");
        other.SetInt("AdsEnabled", 0);
        other.SetInt("Kills_Gangster", 3);
        other.Save();
        Assert.Equal(fresh.Text, file.Text);
        Assert.DoesNotContain("TotalCash", file.Text);
        Assert.True(file.Text!.IndexOf("AdsEnabled", StringComparison.Ordinal) < file.Text.IndexOf("Kills_Gangster", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_file_gets_the_same_text_the_store_makes_in_memory()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cc-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var disk = new UserDataFile(Path.Combine(folder, "profile.json"));
            var memory = new InMemoryKeyValueFile();
            foreach (KeyValueStore store in new[] { new KeyValueStore(disk), new KeyValueStore(memory) })
            {
                // Quotes need escaping, and the dash and ü lie outside ASCII, so a difference in
                // escaping or encoding between the two paths would show.
                store.SetString("SelectedPlayer", "Rico \"The Crown\" Vance — ü");
                store.SetFloat("GameTime", 12.5f);
                Assert.True(store.Save());
                // The second save replaces an existing profile, a case the first one, into a new
                // folder, does not reach.
                store.SetInt("TotalCash", 7);
                Assert.True(store.Save());
                store.Close();
            }
            Assert.Equal(memory.Text, File.ReadAllText(Path.Combine(folder, "profile.json")));
            Assert.Equal(memory.LastGood, File.ReadAllText(Path.Combine(folder, "profile.json.last-good")));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
