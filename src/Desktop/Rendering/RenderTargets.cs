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
internal static class RenderTargets
{
    private static readonly Dictionary<int, RenderTexture2D> Textures = [];

    public static bool TryGet(RenderTarget target, out RenderTexture2D texture) => Textures.TryGetValue(target.Id, out texture);

    public static RenderTexture2D GetOrCreate(RenderTarget target)
    {
        if (Textures.TryGetValue(target.Id, out RenderTexture2D texture)) return texture;
        texture = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        Textures[target.Id] = texture;
        return texture;
    }

    /// <summary>Draws the target's picture stretched over <paramref name="destination"/> (pixels), tinted.</summary>
    public static bool Draw(RenderTarget target, Rectangle destination, Color tint)
    {
        if (!Textures.TryGetValue(target.Id, out RenderTexture2D texture)) return false;
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        Raylib.DrawTexturePro(texture.Texture, source, destination, Vector2.Zero, 0f, tint);
        return true;
    }

    public static void UnloadAll()
    {
        foreach (RenderTexture2D t in Textures.Values) Raylib.UnloadRenderTexture(t);
        Textures.Clear();
    }
}
