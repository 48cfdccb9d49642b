using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>The body mesh of a dead-body template, dressed by the one who died.</summary>
public sealed class RagdolSettings : Behaviour
{
    public MeshRenderer? bodyMesh;

    /// <summary>
    /// Puts <paramref name="texture"/> on this body alone: the renderer gets its own copy of the
    /// material, since templates share theirs.
    /// </summary>
    public void SetBodyTexture(Picture? texture)
    {
        if (bodyMesh is null || bodyMesh.IsDestroyed) return;
        Material shared = bodyMesh.Material;
        bodyMesh.Material = new Material(shared.Name, shared.BaseColor)
        {
            Texture = texture,
            TextureScale = shared.TextureScale,
            Emission = shared.Emission,
            Unlit = shared.Unlit,
            Transparent = shared.Transparent,
            DoubleSided = shared.DoubleSided,
        };
    }
}
