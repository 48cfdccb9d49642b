namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Makes particles of a named effect at its object for as long as it plays (a burning wreck, a
/// smoking engine); the effect's bursts come once each time it starts playing (a spurt of blood).
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private ParticleEffect[] layers = [];
    private float[] owed = [];
    private string effect = EffectNames.Smoke;
    private float played;
    private bool playing = true;
    private bool burstDue = true;

    public string Effect
    {
        get => effect;
        set
        {
            effect = value;
            Resolve();
        }
    }

    /// <summary>Multiplies the effect's rate (a small fire, a big one).</summary>
    public float RateScale { get; set; } = 1f;

    public bool Playing
    {
        get => playing;
        set
        {
            if (value && !playing) burstDue = true;
            else if (!value) burstDue = false;
            playing = value;
        }
    }

    /// <summary>Stops on its own after this many seconds (0: plays until stopped).</summary>
    public float Duration { get; set; }

    public static ParticleEmitter Attach(GameObject target, string effect, float rateScale = 1f)
    {
        ParticleEmitter e = target.AddComponent<ParticleEmitter>();
        e.Effect = effect;
        e.RateScale = rateScale;
        return e;
    }

    /// <summary>The effect's bursts are made by its next frame (false after they have been).</summary>
    public bool BurstDue => burstDue;

    protected override void Awake() => Resolve();

    /// <summary>Plays again from the start, bursts and all (a burst kept for the next blow rather than made anew).</summary>
    public void Restart()
    {
        played = 0f;
        Array.Clear(owed);
        playing = true;
        burstDue = true;
    }

    // Shown again (a kept burst switched back on): its bursts come again.
    protected override void OnEnable() => burstDue = playing;

    protected override void Update()
    {
        if (!playing) return;
        ParticleWorld world = ParticleWorld.Current;
        if (burstDue)
        {
            burstDue = false;
            for (int i = 0; i < layers.Length; i++)
            {
                ParticleEffect layer = layers[i];
                if (layer.Burst > 0 || layer.FlashTime > 0f) world.Emit(layer, Transform.Position, Transform.Up, layer.Burst);
            }
        }
        float dt = Time.DeltaTime;
        played += dt;
        if (Duration > 0f && played >= Duration)
        {
            Playing = false;
            return;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            ParticleEffect layer = layers[i];
            if (layer.Rate <= 0f) continue;
            owed[i] += layer.Rate * RateScale * dt;
            int n = (int)owed[i];
            if (n <= 0) continue;
            owed[i] -= n;
            world.Emit(layer, Transform.Position, Transform.Up, n);
        }
    }

    private void Resolve()
    {
        if (!Effects.TryGet(effect, out layers))
        {
            Log.WarningOnce($"There is no effect named '{effect}'.");
            layers = [];
        }
        owed = new float[layers.Length];
    }
}
