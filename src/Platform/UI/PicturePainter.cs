using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Paints shapes into a <see cref="Picture"/> with smooth (anti-aliased) edges, each over what is
/// already there. Shapes come from <see cref="Sdf"/>. Call <see cref="Picture.MarkChanged"/> (or
/// use <see cref="Done"/>) when finished so the window uploads the new pixels.
/// </summary>
public sealed class PicturePainter(Picture target)
{
    private Vector2 turnAbout;
    private float turnDegrees;
    private float turnScale = 1f;

    public Picture Target { get; } = target;

    /// <summary>Turns and scales every shape painted from now on about a point (colours stay in picture space).</summary>
    public PicturePainter Turn(Vector2 about, float degrees, float scale = 1f)
    {
        turnAbout = about;
        turnDegrees = degrees;
        turnScale = scale;
        return this;
    }

    private Func<Vector2, float> Placed(Func<Vector2, float> shape) =>
        turnDegrees == 0f && turnScale == 1f ? shape : Sdf.Transform(shape, turnAbout, turnDegrees, turnScale);

    /// <summary>Fills a shape, with an outline of <paramref name="outlineWidth"/> pixels around it when given a colour.</summary>
    public PicturePainter Fill(Func<Vector2, float> shape, Color fill, Color? outline = null, float outlineWidth = 0f)
    {
        if (outline is { } o && outlineWidth > 0f) Paint(shape, (_, _) => o, grow: outlineWidth);
        Paint(shape, (_, _) => fill, grow: 0f);
        return this;
    }

    /// <summary>Fills a shape with a colour that depends on the point (gradients, shading).</summary>
    public PicturePainter Fill(Func<Vector2, float> shape, Func<Vector2, Color> colour)
    {
        Paint(shape, (p, _) => colour(p), grow: 0f);
        return this;
    }

    /// <summary>A soft shadow: the shape's coverage fades out over <paramref name="blur"/> pixels.</summary>
    public PicturePainter Shadow(Func<Vector2, float> shape, Color colour, float blur)
    {
        blur = MathF.Max(0.5f, blur);
        shape = Placed(shape);
        for (int y = 0; y < Target.Height; y++)
        {
            for (int x = 0; x < Target.Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float t = Axes.Clamp01(0.5f - d / blur);
                float cover = t * t * (3f - 2f * t);
                if (cover > 0f) Blend(x, y, colour, cover);
            }
        }
        return this;
    }

    public Picture Done()
    {
        Target.MarkChanged();
        return Target;
    }

    private void Paint(Func<Vector2, float> shape, Func<Vector2, float, Color> colour, float grow)
    {
        shape = Placed(shape);
        for (int y = 0; y < Target.Height; y++)
        {
            for (int x = 0; x < Target.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p) - grow;
                float cover = Axes.Clamp01(0.5f - d);
                if (cover > 0f) Blend(x, y, colour(p, d), cover);
            }
        }
    }

    /// <summary>Straight-alpha "over": the new colour covers the old by its alpha times the coverage.</summary>
    private void Blend(int x, int y, Color src, float coverage)
    {
        Color dst = Target.GetPixel(x, y);
        float sa = src.A * coverage;
        float outA = sa + dst.A * (1f - sa);
        if (outA <= 0f) return;
        float k = dst.A * (1f - sa);
        Target.SetPixel(x, y, new Color(
            (src.R * sa + dst.R * k) / outA,
            (src.G * sa + dst.G * k) / outA,
            (src.B * sa + dst.B * k) / outA,
            outA));
    }
}
