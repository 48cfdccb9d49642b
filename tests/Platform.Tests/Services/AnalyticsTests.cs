/*
 * Writes analytics events to a file in a temporary folder and reads it back, checking that consent
 * decides what is written and that the byte cap holds. Each event is one line of JSON with its
 * name under "event" and its parameters under "data".
 */
using System.Text.Json;
using ConcreteCrown.Platform.Services;

namespace ConcreteCrown.Platform.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("crown-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Events_are_written_as_json_lines_only_while_the_player_consents()
    {
        string path = Path.Combine(folder, "analytics.log");
        var analytics = new Analytics(path);

        analytics.SetEvent("before_consent");
        analytics.Consented = true;
        analytics.SetEvent("menu_opened");
        // The quotes inside the name must be escaped, or the line would not parse below.
        analytics.SetEventWithParam("mission_done", new Dictionary<string, object?> { ["mission"] = 3, ["name"] = "Harbour \"run\"" });
        analytics.Consented = false;
        analytics.SetEvent("after_withdrawal");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("menu_opened", first.RootElement.GetProperty("event").GetString());
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal(3, second.RootElement.GetProperty("data").GetProperty("mission").GetInt32());
        Assert.Equal("Harbour \"run\"", second.RootElement.GetProperty("data").GetProperty("name").GetString());
    }

    [Fact]
    public void The_log_stops_growing_at_its_cap()
    {
        string path = Path.Combine(folder, "analytics.log");
        var analytics = new Analytics(path, capBytes: 200) { Consented = true };

        // The names alone come to 740 bytes, well past the 200 allowed.
        for (int i = 0; i < 50; i++) analytics.SetEvent("event_number_" + i);

        // The file must hold something yet never pass the cap, so an event that would overrun it
        // is not written.
        Assert.InRange(new FileInfo(path).Length, 1, 200);
    }
}
