using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>How a surface looks: its colour (times the vertex colours and texture), glow and blending.</summary>
public sealed class Material
{
    private static int nextId;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    public string Name { get; }

    /// <summary>Unique in the process; the renderer sorts by it so that like surfaces draw together.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Color BaseColor { get; set; } = Color.White;

    public Picture? Texture { get; set; }

    /// <summary>How many times the texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Shifts the texture across the surface, in texture repeats (scrolling tracks, belts).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (lamps, police lights, muzzle flash).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn at its own colour, ignoring sun, ambient and fog.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it (drawn after the solid surfaces, back to front).</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides drawn (leaves, flags, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The surface most models use: white, so the vertex colours show as they are.</summary>
    public static Material VertexColored { get; } = new("VertexColored");

    public override string ToString() => $"Material {Name}";
}
