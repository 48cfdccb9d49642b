/*
 * Gives the core tests a behaviour that turns engine callbacks into lines of text, and helpers
 * that put it into a running host. Recorders that share one list show the order of calls between
 * them, because each line carries the recorder's label. Host registers a single scene and loads it
 * before returning, and the build action it is given normally calls Add to attach a recorder.
 */
using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>Writes each step it receives into a shared journal, tagged with its own label.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a private list so that a callback running before Add hands over the shared one has
    /// somewhere to write.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";
    public bool RecordFrames;
    public bool RecordFixedSteps;

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update()
    {
        if (RecordFrames) Journal.Add($"{Label}.Update");
    }

    protected override void FixedUpdate()
    {
        if (RecordFixedSteps) Journal.Add($"{Label}.FixedUpdate");
    }

    protected override void LateUpdate()
    {
        if (RecordFrames) Journal.Add($"{Label}.LateUpdate");
    }

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    public void damageHit(float amount) => Journal.Add($"{Label}.damageHit({amount})");

    public void Ping() => Journal.Add($"{Label}.Ping");

    public void Fail() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Each index is written after its wait has ended: two waits give begin, seq.0, seq.1, end, the
    /// last two in the same resume. With no waits, begin and end come in one go.
    /// </summary>
    public IEnumerator Sequence(IEnumerable<object?> waits)
    {
        Journal.Add($"{Label}.seq.begin");
        int i = 0;
        foreach (object? wait in waits)
        {
            yield return wait;
            Journal.Add($"{Label}.seq.{i++}");
        }
        Journal.Add($"{Label}.seq.end");
    }
}

/// <summary>Helpers for the core tests: a host with one fixture scene.</summary>
internal static class Fixture
{
    public static HeadlessHost Host(Action<Scene> build, string name = "Fixture", IKeyValueFile? store = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register(name, 0, build), store);
        host.LoadScene(name);
        return host;
    }

    public static Recorder Add(GameObject go, List<string> journal, string label, bool frames = false, bool fixedSteps = false)
    {
        var r = go.AddComponent<Recorder>();
        // The fields can only be set once the component exists, so an Awake run inside
        // AddComponent would miss them.
        r.Journal = journal;
        r.Label = label;
        r.RecordFrames = frames;
        r.RecordFixedSteps = fixedSteps;
        return r;
    }
}
