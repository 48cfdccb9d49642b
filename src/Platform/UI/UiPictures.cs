using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Interface pictures made in code: rounded panels (to be nine-sliced, so one small picture
/// serves every size), gradients, circles, rings and soft shadows. Each call makes a new picture;
/// <see cref="UiTheme"/> keeps the ones the game shares.
/// </summary>
public static class UiPictures
{
    /// <summary>
    /// A rounded rectangle with an optional border, filled top to bottom from <paramref name="top"/>
    /// to <paramref name="bottom"/>. Slice it with <see cref="SliceBorderFor"/> of the same radius.
    /// </summary>
    public static Picture RoundedPanel(float radius, Color top, Color bottom, Color border = default, float borderWidth = 0f)
    {
        int size = (int)MathF.Ceiling(radius * 2f + 4f);
        var p = new Picture($"panel-r{radius}", size, size);
        Func<Vector2, float> outer = Sdf.Rect(0f, 0f, size, size, radius);
        var painter = new PicturePainter(p);
        if (borderWidth > 0f && border.A > 0f)
        {
            painter.Fill(outer, border);
            painter.Fill(Sdf.Offset(outer, -borderWidth), pt => Color.Lerp(top, bottom, pt.Y / size));
        }
        else
        {
            painter.Fill(outer, pt => Color.Lerp(top, bottom, pt.Y / size));
        }
        return painter.Done();
    }

    /// <summary>The slice border (picture pixels on each side) that keeps a rounded panel's corners whole.</summary>
    public static Vector4 SliceBorderFor(float radius)
    {
        float b = MathF.Ceiling(radius) + 1f;
        return new Vector4(b, b, b, b);
    }

    /// <summary>A soft shadow of a rounded rectangle, to be sliced like a panel of radius <c>radius + blur</c>.</summary>
    public static Picture SoftShadow(float radius, float blur, Color colour)
    {
        int size = (int)MathF.Ceiling((radius + blur) * 2f + 4f);
        var p = new Picture($"shadow-r{radius}-b{blur}", size, size);
        float inset = blur;
        return new PicturePainter(p).Shadow(Sdf.Rect(inset, inset, size - 2f * inset, size - 2f * inset, radius), colour, blur * 2f).Done();
    }

    /// <summary>A gradient from top to bottom (vertical) or left to right.</summary>
    public static Picture Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        var p = new Picture("gradient", Math.Max(1, width), Math.Max(1, height));
        for (int y = 0; y < p.Height; y++)
        {
            for (int x = 0; x < p.Width; x++)
            {
                float t = vertical ? (p.Height == 1 ? 0f : y / (float)(p.Height - 1)) : (p.Width == 1 ? 0f : x / (float)(p.Width - 1));
                p.SetPixel(x, y, Color.Lerp(from, to, t));
            }
        }
        p.MarkChanged();
        return p;
    }

    /// <summary>A filled circle, with an optional border.</summary>
    public static Picture Circle(int diameter, Color fill, Color border = default, float borderWidth = 0f)
    {
        var p = new Picture("circle", diameter, diameter);
        float r = diameter * 0.5f;
        var c = new Vector2(r, r);
        var painter = new PicturePainter(p);
        if (borderWidth > 0f && border.A > 0f)
        {
            painter.Fill(Sdf.Circle(c, r - 0.5f), border);
            painter.Fill(Sdf.Circle(c, r - 0.5f - borderWidth), fill);
        }
        else
        {
            painter.Fill(Sdf.Circle(c, r - 0.5f), fill);
        }
        return painter.Done();
    }

    /// <summary>A ring of a thickness, as a picture for radial timers and stick bases.</summary>
    public static Picture Ring(int diameter, float thickness, Color colour)
    {
        var p = new Picture("ring", diameter, diameter);
        float r = diameter * 0.5f;
        return new PicturePainter(p).Fill(Sdf.Ring(new Vector2(r, r), r - thickness * 0.5f - 0.5f, thickness), colour).Done();
    }

    /// <summary>A disc that fades from <paramref name="centre"/> to <paramref name="edge"/>: glows, stick knobs.</summary>
    public static Picture RadialGradient(int diameter, Color centre, Color edge)
    {
        var p = new Picture("radial", diameter, diameter);
        float r = diameter * 0.5f;
        var c = new Vector2(r, r);
        return new PicturePainter(p).Fill(Sdf.Circle(c, r - 0.5f), pt => Color.Lerp(centre, edge, Vector2.Distance(pt, c) / r)).Done();
    }
}
