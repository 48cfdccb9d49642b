using System.Buffers.Binary;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// The screen of a virtual display as it is now: Xvfb keeps its frame buffer in a file (an XWD
/// image) when started with a frame-buffer folder, so a test can look while the game runs.
/// </summary>
internal sealed class LiveScreen(string file)
{
    private byte[] data = [];
    private int pixelsAt, bytesPerLine;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Reads the screen as it is at this moment.</summary>
    public LiveScreen Grab()
    {
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            data = new byte[stream.Length];
            stream.ReadExactly(data);
        }
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4));
        Width = (int)Field(4);
        Height = (int)Field(5);
        if (Field(11) != 32) throw new InvalidDataException($"The virtual screen has {Field(11)} bits a pixel; 32 were expected.");
        bytesPerLine = (int)Field(12);
        pixelsAt = (int)Field(0) + (int)Field(19) * 12;
        return this;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = pixelsAt + y * bytesPerLine + x * 4;
            return (data[i + 2], data[i + 1], data[i]);
        }
    }

    /// <summary>The pixels of a rectangle, to compare one moment with another.</summary>
    public byte[] Region(int x, int y, int width, int height)
    {
        var copy = new byte[width * height * 3];
        int n = 0;
        for (int row = y; row < y + height; row++)
        {
            for (int col = x; col < x + width; col++)
            {
                var (r, g, b) = this[col, row];
                copy[n++] = r;
                copy[n++] = g;
                copy[n++] = b;
            }
        }
        return copy;
    }
}
