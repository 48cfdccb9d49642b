using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>Alternates two lamps (a police light bar's red and blue) while on; both show dark lenses when off.</summary>
public sealed class FlashingLights : Behaviour
{
    public MeshRenderer? Left;
    public MeshRenderer? Right;
    public Material LeftOn = ModelKit.PoliceRed;
    public Material RightOn = ModelKit.PoliceBlue;
    public Material Off = ModelKit.LensOff;

    /// <summary>Flashes per second of each lamp.</summary>
    public float Rate = 2.5f;

    private bool on = true;
    private float clock;

    public bool On
    {
        get => on;
        set
        {
            on = value;
            Apply();
        }
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!on) return;
        clock += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        bool leftPhase = on && (clock * Rate % 1f) < 0.5f;
        if (Left is not null) Left.Material = on && leftPhase ? LeftOn : Off;
        if (Right is not null) Right.Material = on && !leftPhase ? RightOn : Off;
    }
}
