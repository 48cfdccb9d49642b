/*
 * Turns a gun kind into a mesh and, through Create, into a working scene object. BarrelLength
 * drives both the muzzle's position and the long guns' geometry, so shots leave where the drawn
 * barrel ends. MeshOf builds a kind's mesh on first request and keeps it; guns and pick-ups of
 * that kind then share the one instance, so editing it changes them all.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>Simple gun bodies built in code, held along +Z with a "Muzzle" child at the barrel's end.</summary>
public static class GunModels
{
    private static readonly Dictionary<GunKind, Mesh> Meshes = [];
    private static readonly Color Metal = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Wood = new(0.36f, 0.22f, 0.12f);

    public static float BarrelLength(GunKind kind) => kind switch
    {
        GunKind.Pistol => 0.2f,
        GunKind.Rifle => 0.62f,
        GunKind.Sniper => 0.9f,
        GunKind.Shotgun => 0.7f,
        _ => 0.2f,
    };

    public static Mesh MeshOf(GunKind kind)
    {
        // Held through the build as well as the lookup, so two threads asking for the same kind
        // cannot each build a mesh.
        lock (Meshes)
        {
            if (Meshes.TryGetValue(kind, out Mesh? m)) return m;
            m = Build(kind);
            Meshes[kind] = m;
            return m;
        }
    }

    /// <summary>A gun object with its mesh, a <see cref="Gun"/> of <paramref name="settings"/> and its muzzle.</summary>
    public static Gun Create(GunSettings settings, Transform? parent = null)
    {
        var go = new GameObject(settings.Kind + " Gun", parent);
        MeshRenderer.Attach(go, MeshOf(settings.Kind)).CastShadow = false;
        // Gun.Muzzle finds this child by name and falls back to the gun's own position, so a
        // rename would move the shot's origin.
        var muzzle = new GameObject("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.03f, BarrelLength(settings.Kind));
        Gun gun = go.AddComponent<Gun>();
        // The setter also loads the magazine and spare rounds, replacing the pistol counts a new
        // Gun starts with.
        gun.Settings = settings;
        return gun;
    }

    private static Mesh Build(GunKind kind)
    {
        var b = new MeshBuilder();
        float barrel = BarrelLength(kind);
        switch (kind)
        {
            // These boxes have fixed sizes, so changing the pistol's BarrelLength moves only its
            // muzzle.
            case GunKind.Pistol:
                b.AddBox(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.035f, 0.05f, 0.2f), Metal);
                b.AddBox(new Vector3(0f, -0.04f, -0.01f), new Vector3(0.03f, 0.1f, 0.045f), Metal);
                break;
            default:
                // Body and barrel scale with length and overlap: for the rifle's 0.62 the body
                // spans about 0.03 to 0.40 and the barrel 0.31 to 0.62.
                b.AddBox(new Vector3(0f, 0.03f, barrel * 0.35f), new Vector3(0.05f, 0.07f, barrel * 0.6f), Metal);
                b.AddCylinderBetween(new Vector3(0f, 0.035f, barrel * 0.5f), new Vector3(0f, 0.035f, barrel), kind == GunKind.Shotgun ? 0.02f : 0.012f, Metal);
                b.AddBox(new Vector3(0f, 0.0f, -0.16f), new Vector3(0.04f, 0.08f, 0.26f), kind == GunKind.Rifle ? Metal : Wood);
                b.AddBox(new Vector3(0f, -0.05f, 0.02f), new Vector3(0.03f, 0.1f, 0.04f), Metal);
                if (kind == GunKind.Rifle) b.AddBox(new Vector3(0f, -0.07f, 0.12f), new Vector3(0.03f, 0.12f, 0.05f), Metal);
                if (kind == GunKind.Sniper) b.AddCylinderBetween(new Vector3(0f, 0.09f, 0.0f), new Vector3(0f, 0.09f, 0.25f), 0.022f, Metal);
                if (kind == GunKind.Shotgun) b.AddBox(new Vector3(0f, 0.0f, barrel * 0.62f), new Vector3(0.045f, 0.04f, 0.16f), Wood);
                break;
        }
        return b.Build(kind + " Gun");
    }
}
