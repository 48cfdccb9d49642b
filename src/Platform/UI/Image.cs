using System.Numerics;

namespace ConcreteCrown.Platform.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Corners kept at their size and edges stretched (<see cref="Image.SliceBorder"/>), for panels of any size.</summary>
    Sliced = 1,

    /// <summary>Only a part drawn, by <see cref="Image.FillAmount"/>: bars, timers, meters.</summary>
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}

/// <summary>Where a horizontal fill starts.</summary>
public enum FillOriginHorizontal
{
    Left = 0,
    Right = 1,
}

/// <summary>Where a vertical fill starts.</summary>
public enum FillOriginVertical
{
    Bottom = 0,
    Top = 1,
}

/// <summary>Where a radial fill starts.</summary>
public enum FillOrigin360
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}

/// <summary>
/// A picture (or plain colour) in its rectangle: stretched, nine-sliced, or filled by an amount
/// 0..1 horizontally, vertically or round the centre from an origin, clockwise or not.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The start of the fill: a <see cref="FillOriginHorizontal"/>, <see cref="FillOriginVertical"/> or <see cref="FillOrigin360"/> value.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, kept within 0..1 (not a number counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Axes.Clamp01(value);
    }

    /// <summary>Keeps the picture's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Picture pixels kept unstretched at each side of a sliced image: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Canvas units per picture pixel for a sliced image's borders.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>A sliced picture drawn behind the image (a soft shadow), reaching past its rectangle by <see cref="UnderlayExtent"/>.</summary>
    public Picture? Underlay { get; set; }

    public Vector4 UnderlaySlice { get; set; }

    /// <summary>How far the underlay reaches past each side: left, bottom, right, top (canvas units).</summary>
    public Vector4 UnderlayExtent { get; set; }

    public Color UnderlayColor { get; set; } = Color.White;

    /// <summary>Sets the fill origin from a radial origin.</summary>
    public void SetFillOrigin(FillOrigin360 origin) => FillOrigin = (int)origin;

    internal override void Populate(UiDrawList list)
    {
        Rect r = RectTransform.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        Matrix3x2 m = RectTransform.LocalToScreen;
        Color c = DrawColor;
        if (Underlay is not null)
        {
            Vector4 e = UnderlayExtent;
            var under = new Rect(r.X - e.X, r.Y - e.Y, r.Width + e.X + e.Z, r.Height + e.Y + e.W);
            Color uc = UnderlayColor;
            PopulateSliced(list, Underlay, UnderlaySlice, 1f, under, m, uc.WithAlpha(uc.A * c.A / MathF.Max(0.001f, Color.A)));
        }
        if (PreserveAspect && Picture is not null && Type != ImageType.Sliced) r = FitAspect(r, Picture.Width / (float)Picture.Height);
        switch (Type)
        {
            case ImageType.Sliced when Picture is not null && SliceBorder != Vector4.Zero:
                PopulateSliced(list, Picture, SliceBorder, SliceScale, r, m, c);
                break;
            case ImageType.Filled:
                PopulateFilled(list, r, m, c);
                break;
            default:
                AddRect(list, r, m, c, 0f, 0f, 1f, 1f);
                break;
        }
    }

    /// <summary>
    /// The outline of a radial fill in the unit square (-1..1 each way, y up), starting at the
    /// centre. Angles are taken in the square, so a quarter always reaches a corner.
    /// </summary>
    internal static int RadialOutline(float amount, FillOrigin360 origin, bool clockwise, Span<Vector2> points)
    {
        if (amount <= 0f) return 0;
        float start = origin switch
        {
            FillOrigin360.Bottom => -90f,
            FillOrigin360.Right => 0f,
            FillOrigin360.Top => 90f,
            _ => 180f,
        };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        int n = 0;
        points[n++] = Vector2.Zero;
        points[n++] = OnSquare(start);
        // Corners sit at 45° + k·90°; add each one the sweep passes.
        float end = start + sweep;
        if (clockwise)
        {
            float corner = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (corner >= start) corner -= 90f;
            for (; corner > end; corner -= 90f) points[n++] = OnSquare(corner);
        }
        else
        {
            float corner = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (corner <= start) corner += 90f;
            for (; corner < end; corner += 90f) points[n++] = OnSquare(corner);
        }
        points[n++] = OnSquare(end);
        return n;
    }

    private static Vector2 OnSquare(float degrees)
    {
        float a = degrees * Axes.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * k;
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A part of the rectangle, given as fractions (fx0..fx1 across, fy0..fy1 up), with the matching part of the picture.</summary>
    private void AddRect(UiDrawList list, Rect r, Matrix3x2 m, Color c, float fx0, float fy0, float fx1, float fy1)
    {
        float x0 = r.X + r.Width * fx0, x1 = r.X + r.Width * fx1;
        float y0 = r.Y + r.Height * fy0, y1 = r.Y + r.Height * fy1;
        list.AddQuad(Picture,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m),
            new Vector2(fx0, 1f - fy0), new Vector2(fx0, 1f - fy1), new Vector2(fx1, 1f - fy1), new Vector2(fx1, 1f - fy0), c);
    }

    private void PopulateFilled(UiDrawList list, Rect r, Matrix3x2 m, Color c)
    {
        float a = fillAmount;
        if (a <= 0f) return;
        if (Picture is not null && SliceBorder != Vector4.Zero && FillMethod != FillMethod.Radial360)
        {
            // A sliced bar shortens and keeps its rounded ends, as meters should.
            bool fromEnd = FillOrigin == 1;
            Rect part = FillMethod == FillMethod.Horizontal
                ? new Rect(fromEnd ? r.XMax - r.Width * a : r.X, r.Y, r.Width * a, r.Height)
                : new Rect(r.X, fromEnd ? r.YMax - r.Height * a : r.Y, r.Width, r.Height * a);
            PopulateSliced(list, Picture, SliceBorder, SliceScale, part, m, c);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == (int)FillOriginHorizontal.Right) AddRect(list, r, m, c, 1f - a, 0f, 1f, 1f);
                else AddRect(list, r, m, c, 0f, 0f, a, 1f);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == (int)FillOriginVertical.Top) AddRect(list, r, m, c, 0f, 1f - a, 1f, 1f);
                else AddRect(list, r, m, c, 0f, 0f, 1f, a);
                break;
            default:
                Span<Vector2> points = stackalloc Vector2[8];
                int n = RadialOutline(a, (FillOrigin360)Math.Clamp(FillOrigin, 0, 3), FillClockwise, points);
                Vector2 centreUv = new(0.5f, 0.5f);
                Vector2 centre = Vector2.Transform(r.Center, m);
                for (int i = 1; i + 1 < n; i++)
                {
                    Vector2 p = points[i], q = points[i + 1];
                    Vector2 fp = (p + Vector2.One) * 0.5f, fq = (q + Vector2.One) * 0.5f;
                    list.AddTriangle(Picture, centre,
                        Vector2.Transform(r.PointAt(fp), m), Vector2.Transform(r.PointAt(fq), m),
                        centreUv, new Vector2(fp.X, 1f - fp.Y), new Vector2(fq.X, 1f - fq.Y), c);
                }
                break;
        }
    }

    private static void PopulateSliced(UiDrawList list, Picture p, Vector4 b, float scale, Rect r, Matrix3x2 m, Color c)
    {
        float left = b.X * scale, bottom = b.Y * scale, right = b.Z * scale, top = b.W * scale;
        // A rectangle smaller than its borders shrinks them evenly rather than folding over.
        float kx = left + right > r.Width ? r.Width / (left + right) : 1f;
        float ky = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;
        left *= kx;
        right *= kx;
        bottom *= ky;
        top *= ky;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> us = [0f, b.X / p.Width, 1f - b.Z / p.Width, 1f];
        Span<float> vs = [1f, 1f - b.Y / p.Height, b.W / p.Height, 0f];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                list.AddQuad(p,
                    Vector2.Transform(new Vector2(xs[xi], ys[yi]), m), Vector2.Transform(new Vector2(xs[xi], ys[yi + 1]), m),
                    Vector2.Transform(new Vector2(xs[xi + 1], ys[yi + 1]), m), Vector2.Transform(new Vector2(xs[xi + 1], ys[yi]), m),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), c);
            }
        }
    }
}
