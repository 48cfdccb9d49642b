using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

public enum PickupKind
{
    Gun,
    Ammo,
}

/// <summary>
/// A gun or a box of rounds on the ground, taken by walking over it, or with the use control
/// when <see cref="NeedsAction"/>.
/// </summary>
public sealed class Pickup : ActionTrigger
{
    private float spin;

    public PickupKind Kind { get; set; } = PickupKind.Ammo;

    public GunKind Gun { get; set; } = GunKind.Pistol;

    /// <summary>Rounds in the box, or extra rounds with the gun.</summary>
    public int Rounds { get; set; } = 24;

    public bool NeedsAction { get; set; }

    public Pickup()
    {
        Radius = 1f;
        Once = true;
    }

    /// <summary>A pick-up object with a model, standing at <paramref name="position"/>.</summary>
    public static Pickup Create(PickupKind kind, GunKind gun, Vector3 position, int rounds = 24, bool needsAction = false)
    {
        var go = new GameObject(kind == PickupKind.Gun ? gun + " Pickup" : gun + " Ammo");
        go.Transform.Position = position;
        var model = new GameObject("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Mesh mesh = kind == PickupKind.Gun ? GunModels.MeshOf(gun)
            : new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.3f, 0.2f, 0.2f), new Color(0.3f, 0.35f, 0.2f))
                .AddBox(new Vector3(0f, 0.105f, 0f), new Vector3(0.22f, 0.01f, 0.12f), new Color(0.9f, 0.75f, 0.2f)).Build("Ammo Box");
        MeshRenderer.Attach(model, mesh);
        Pickup p = go.AddComponent<Pickup>();
        p.Kind = kind;
        p.Gun = gun;
        p.Rounds = rounds;
        p.NeedsAction = needsAction;
        p.Prompt = kind == PickupKind.Gun ? "Take " + gun : "Take ammo";
        return p;
    }

    protected override bool ShowsPrompt => NeedsAction;

    protected override void WhileInReach(PickupCollector by)
    {
        if (!NeedsAction) Perform(by);
    }

    protected override void OnPerformed(PickupCollector by)
    {
        if (Kind == PickupKind.Gun) by.CollectGun(Gun, Rounds);
        else by.CollectAmmo(Gun, Rounds);
    }

    protected override void LateUpdate()
    {
        spin += Time.DeltaTime * 90f;
        if (Transform.Find("Model") is { } m) m.LocalRotation = Axes.FromEuler(0f, spin, 0f);
    }
}
