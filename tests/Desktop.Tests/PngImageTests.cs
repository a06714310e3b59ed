/*
 * Round-trips small images through the PNG reader: Encode builds a file in memory with one chosen
 * row filter, and PngImage.Decode must give back the same pixels. Encode filters and compresses
 * the rows, then frames them with Chunk, while Paeth supplies the prediction for filter 4. The
 * last test feeds plain text instead and expects InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Huedasher.Desktop.Tests;

public class PngImageTests
{
    /// <summary>Encodes rows with the given filter so the reader's inverse filters are each exercised.</summary>
    private static byte[] Encode(int w, int h, int channels, byte[] pixels, byte filter)
    {
        int stride = w * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered pixels, and those outside the image count as
                // 0. With 3 channels, byte 4 of a row has byte 1 on its left.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps modulo 256: pixel 10 with prediction 20 is stored as 246, and
                // adding 20 back gives 10 again.
                raw.WriteByte((byte)(pixels[y * stride + i] - pred));
            }
        }
        var z = new MemoryStream();
        // The stream must be disposed before z is read, since that flushes the compressed tail;
        // the last argument keeps z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        // PNG colour type 6 is RGBA and 2 is RGB. The three bytes after it stay 0: deflate, the
        // standard filters, no interlacing.
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check CRCs
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, as PNG requires. For a=10, b=20, c=15, p is 15 and the distances
        // are 5, 5 and 0, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    public void Decodes_every_filter(byte filter, int channels)
    {
        int w = 5, h = 4;
        var pixels = new byte[w * h * channels];
        // Seeded from the case, so a failure comes back with the same pixels.
        var rng = new Random(filter * 10 + channels);
        rng.NextBytes(pixels);
        var img = PngImage.Decode(Encode(w, h, channels, pixels, filter));
        Assert.Equal((w, h), (img.Width, img.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * channels;
                var expected = (pixels[i], pixels[i + 1], pixels[i + 2], channels == 4 ? pixels[i + 3] : (byte)255);
                Assert.Equal(expected, img[x, y]);
            }
    }

    [Fact]
    public void Rejects_what_is_not_a_png() =>
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(Encoding.ASCII.GetBytes("GIF89a, not a png")));
}
