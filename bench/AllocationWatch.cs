using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// With <c>--probe</c> on the command line, a benchmark's measured frames are watched: which
/// behaviour, system or engine step allocated how many bytes a frame (exact, on the frame's
/// thread), and which types the runtime saw allocated (sampled, about one in every 100 KB, on any
/// thread). Printed as '#' lines after the benchmark's figures. Without it, costs nothing.
/// </summary>
internal sealed class AllocationWatch : IDisposable
{
    private readonly AllocationProbe? steps;
    private readonly AllocatedTypes? types;
    private readonly string scenario;

    private AllocationWatch(string scenario, Engine engine)
    {
        this.scenario = scenario;
        if (!BenchRunner.Probing) return;
        types = new AllocatedTypes();
        steps = AllocationProbe.Attach(engine);
    }

    /// <summary>Watches <paramref name="engine"/> until disposed, when the run asked for it.</summary>
    public static AllocationWatch Over(string scenario, Engine engine) => new(scenario, engine);

    /// <summary>What a part outside the engine's frame allocated (the interface's draw lists, the window's drawing).</summary>
    public void Outside(object subject, long bytes) => steps?.AllocatedOutside(subject, bytes);

    public void Dispose()
    {
        if (steps is null || types is null) return;
        steps.Detach();
        types.Dispose();
        Console.WriteLine($"# --- {scenario} ---");
        Console.Write(steps.Report());
        Console.Write(types.Report());
    }

    /// <summary>The runtime's allocation samples: each names the type allocated when another ~100 KB had gone.</summary>
    private sealed class AllocatedTypes : EventListener
    {
        private const long GcKeyword = 0x1;
        private readonly Dictionary<string, (int Samples, long Bytes)> seen = [];
        private bool listening = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
            string type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 0;
            lock (seen)
            {
                seen.TryGetValue(type, out (int Samples, long Bytes) t);
                seen[type] = (t.Samples + 1, t.Bytes + amount);
            }
        }

        public string Report()
        {
            listening = false;
            var text = new StringBuilder();
            lock (seen)
            {
                text.Append(CultureInfo.InvariantCulture, $"# allocated types (sampled, {seen.Values.Sum(v => v.Samples)} samples):").AppendLine();
                foreach (KeyValuePair<string, (int Samples, long Bytes)> t in seen.OrderByDescending(t => t.Value.Samples).Take(15))
                    text.Append(CultureInfo.InvariantCulture, $"#   {t.Value.Samples,5}x  ~{t.Value.Bytes / 1024.0,8:0} KB  {t.Key}").AppendLine();
            }
            return text.ToString();
        }
    }
}
