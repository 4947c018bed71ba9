/*
 * Decodes a PNG into plain RGB bytes so that tests can compare pixels. Read walks the file's
 * chunks, joins the compressed data, inflates it, undoes the row filters and drops any alpha
 * before calling the private constructor. Crop and PlayArea then derive smaller pictures, and At
 * reads single pixels. The pixel array is not written once an instance holds it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests.Support;

/// <summary>An 8-bit RGB(A) image read from a PNG, enough to check screenshots pixel by pixel.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgb; // three bytes a pixel, rows from the top

    Png(int w, int h, byte[] rgb) { Width = w; Height = h; this.rgb = rgb; }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // Only the array's own bounds are checked, so x must stay below Width: at x = Width the
        // index is already the next row's first pixel.
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>The part of the picture in the given box (x, y from the top-left).</summary>
    public Png Crop(int x, int y, int width, int height)
    {
        var part = new byte[width * height * 3];
        for (int row = 0; row < height; row++)
            Array.Copy(rgb, ((y + row) * Width + x) * 3, part, row * width * 3, width * 3);
        return new Png(width, height, part);
    }

    /// <summary>The 9:16 play area of a whole-window picture.</summary>
    public Png PlayArea()
    {
        var a = Engine.Raylib.PlayArea.Fit(Width, Height);
        // Returning this instead of a copy is harmless because the picture does not change.
        return a.Width == Width && a.Height == Height ? this : Crop(a.X, a.Y, a.Width, a.Height);
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            // A file cut off inside a chunk throws here, which lets WindowScreenshot retry while
            // the game is still writing.
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit PNGs are read");
                colorType = data[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"PNG colour type {colorType} is not read");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum, four bytes each; the checksum is not
            // verified.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row has a filter byte in front: 540 RGB pixels take 1621 bytes.
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left neighbours come from decoded bytes, bpp apart to stay
                // in the same channel, and count as 0 outside the picture.
                int a = i >= bpp ? dst[i - bpp] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= bpp && y > 0 ? prev[i - bpp] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                dst[i] = (byte)v;
            }
        }
        var rgb = new byte[width * height * 3];
        for (int p = 0; p < width * height; p++)
        {
            rgb[p * 3] = pixels[p * bpp];
            rgb[p * 3 + 1] = pixels[p * bpp + 1];
            rgb[p * 3 + 2] = pixels[p * bpp + 2];
        }
        return new Png(width, height, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 50, b = 60, c = 40, p is 70 and the distances 20, 10, 30
        // pick b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
