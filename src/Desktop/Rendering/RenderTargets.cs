using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// The GPU textures behind <see cref="RenderTarget"/> handles (the minimap). Interface drawing
/// shows one with <see cref="Draw"/>, which also undoes raylib's upside-down render textures.
/// A target not drawn yet shows nothing.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<RenderTarget, RenderTexture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> gone = [];

    public int Count => textures.Count;

    public bool TryGet(RenderTarget target, out RenderTexture2D texture) => textures.TryGetValue(target, out texture);

    public RenderTexture2D GetOrCreate(RenderTarget target)
    {
        if (textures.TryGetValue(target, out RenderTexture2D texture)) return texture;
        texture = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        textures[target] = texture;
        return texture;
    }

    /// <summary>Draws the target's picture stretched over <paramref name="destination"/> (pixels), tinted.</summary>
    public bool Draw(RenderTarget target, Rectangle destination, Color tint)
    {
        if (!textures.TryGetValue(target, out RenderTexture2D texture)) return false;
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        Raylib.DrawTexturePro(texture.Texture, source, destination, Vector2.Zero, 0f, tint);
        return true;
    }

    /// <summary>Lets go of the textures of targets no map view of the world draws into any more (a scene's that has been left).</summary>
    public void KeepOnly(IReadOnlyList<MapView> views)
    {
        gone.Clear();
        foreach (RenderTarget target in textures.Keys)
        {
            bool drawn = false;
            for (int i = 0; i < views.Count && !drawn; i++) drawn = ReferenceEquals(views[i].Target, target);
            if (!drawn) gone.Add(target);
        }
        foreach (RenderTarget target in gone)
        {
            Raylib.UnloadRenderTexture(textures[target]);
            textures.Remove(target);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (RenderTexture2D t in textures.Values) Raylib.UnloadRenderTexture(t);
        textures.Clear();
    }
}
