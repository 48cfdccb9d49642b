/*
 * Checks PngImage.Read on a tiny picture held as text: its size and chosen pixels come out right,
 * and both bytes that are no PNG and a picture cut short end in an exception.
 */
namespace ConcreteCrown.Desktop.Tests;

public sealed class PngImageTests
{
    // 3x2 RGB: a row filtered "none" (red, green, blue), then a row filtered "Paeth".
    private const string Sample = "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAIAAAASFvFNAAAAGElEQVR4nGP8z8DACMYs3CJyGsZyC1KMATRWBPI0uYIEAAAAAElFTkSuQmCC";

    [Fact]
    public void A_small_picture_decodes_to_its_pixels()
    {
        PngImage image = PngImage.Read(Convert.FromBase64String(Sample));
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), image[0, 0]);
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), image[2, 0]);
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)255), image[0, 1]);
        Assert.Equal(((byte)200, (byte)100, (byte)50, (byte)255), image[2, 1]);
    }

    [Fact]
    public void Damaged_files_are_refused()
    {
        byte[] good = Convert.FromBase64String(Sample);
        // Throws accepts exactly InvalidDataException here, while ThrowsAny below takes any
        // exception, so the cut file may fail at whichever step of the reading notices it.
        Assert.Throws<InvalidDataException>(() => PngImage.Read([1, 2, 3]));
        Assert.ThrowsAny<Exception>(() => PngImage.Read(good[..(good.Length - 20)]));
    }
}
