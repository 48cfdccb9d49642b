using System.Diagnostics;

namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>
/// A child process writes the store as fast as it can and is killed at random moments; after every
/// kill the file loads cleanly and holds at least the last value the child reported saved.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    public const string WriterCommand = "store-writer";

    private const int Kills = 60;

    private readonly string folder = Directory.CreateTempSubdirectory("cc-store-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Killing_a_writer_at_random_moments_never_loses_a_saved_value_nor_tears_the_file()
    {
        string profile = Path.Combine(folder, "profile.json");
        var random = new Random(24);
        int killedWhileWriting = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process child = StartWriter(profile);
            int reported = -1;
            // Wait for the first save, then kill it a random moment later, mid-write as often as not.
            string? first = child.StandardOutput.ReadLine();
            if (first is null) Assert.Fail($"The writer stopped before saving: {child.StandardError.ReadToEnd()}");
            reported = int.Parse(first!, System.Globalization.CultureInfo.InvariantCulture);
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            // Everything it printed before it died was saved before it was printed.
            for (string? line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
            {
                if (int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out int n)) reported = n;
            }
            child.WaitForExit();
            if (reported > 0) killedWhileWriting++;

            var store = new KeyValueStore(new UserDataFile(profile));
            Assert.Null(store.LoadProblem);
            Assert.True(store.GetInt("Counter") >= reported, $"Kill {kill}: {reported} was reported saved, the file holds {store.GetInt("Counter")}.");
            Assert.Equal($"value {store.GetInt("Counter")}", store.GetString("Text"));
            Assert.Equal(store.GetInt("Counter") * 0.5f, store.GetFloat("Half"));
            store.Close();
        }
        Assert.True(killedWhileWriting >= Kills / 2, $"Only {killedWhileWriting} of {Kills} kills came after the writer got going.");
        // Every temporary file the writers left behind is cleared by the next one to take the profile.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>The child's loop: each value is printed only once it is saved.</summary>
    public static int WriteForever(string path)
    {
        var store = new KeyValueStore(new UserDataFile(path));
        if (!store.Saves) return 3;
        for (int n = store.GetInt("Counter") + 1; ; n++)
        {
            store.SetInt("Counter", n);
            store.SetString("Text", $"value {n}");
            store.SetFloat("Half", n * 0.5f);
            if (!store.Save()) return 4;
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    private static Process StartWriter(string profile)
    {
        string self = typeof(StoreCrashTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", self, WriterCommand, profile])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(start)!;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is string p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
    }
}
