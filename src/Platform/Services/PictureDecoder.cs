/*
 * Decodes in two passes over the same bytes: one for the dimensions, then, if they pass, a full
 * decode copied into a new Picture. Callers get either a picture with an empty error, or null with
 * the reason.
 */
using StbImageSharp;

namespace ConcreteCrown.Platform.Services;

/// <summary>
/// Turns downloaded PNG or JPEG bytes into a <see cref="Picture"/>. The image's header is read
/// first, and anything over the size limits is refused before a pixel is decoded.
/// </summary>
public static class PictureDecoder
{
    public const int MaxSide = 2048;

    public static Picture? Decode(string name, byte[]? bytes, out string error, int maxSide = MaxSide)
    {
        if (bytes is null || bytes.Length == 0)
        {
            error = "there are no bytes";
            return null;
        }
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is null)
                {
                    error = "the bytes are not a picture this game can read";
                    return null;
                }
                // The limit applies to each side and is inclusive: 2048x2048 passes by default and
                // 2049x10 does not. At four bytes a pixel, that caps the decoded data at
                // 16,777,216 bytes.
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxSide || info.Value.Height > maxSide)
                {
                    error = $"the picture is {info.Value.Width}x{info.Value.Height}, over the limit of {maxSide}x{maxSide}";
                    return null;
                }
            }
            // Asking for four channels gives pictures without alpha the same layout as the rest.
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var picture = new Picture(name, image.Width, image.Height);
            // BlockCopy throws if the count runs past either array, hence the smaller length.
            Buffer.BlockCopy(image.Data, 0, picture.Pixels, 0, Math.Min(image.Data.Length, picture.Pixels.Length));
            picture.MarkChanged();
            error = string.Empty;
            return picture;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or NotSupportedException or OutOfMemoryException)
        {
            // Damaged image data ends here as a message; exception types not listed still reach
            // the caller.
            error = ex.Message;
            return null;
        }
    }
}
