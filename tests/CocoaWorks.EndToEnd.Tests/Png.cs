/*
 * Decodes a PNG into a flat RGBA array and answers questions about the colours in it. Load walks
 * the chunks, joins and inflates the image data, undoes the row filters and widens each pixel to
 * four bytes. The constructor is private, so instances come from Load alone. The colour queries
 * read through the indexer, and the region ones clip at the right and bottom edges but need a
 * start that is not negative.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>A small PNG reader for screenshots: 8-bit greyscale, RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows from the top down without padding, four bytes a pixel, so the length is Width * Height
    /// * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        _rgba = rgba;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In a 540-wide image, x = 2, y = 1 starts at (540 + 2) * 4 = 2168. Callers must keep
            // x below Width, as a larger one lands in a following row.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static Png Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int w = 0, h = 0, bitDepth = 0, colorType = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined here
        // before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colorType = data[9];
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not read here");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data, a chunk has 12 bytes: 4 of length, 4 of type and 4 of checksum.
            pos += 12 + len;
        }
        if (bitDepth != 8) throw new InvalidDataException($"bit depth {bitDepth} not read here");
        // Samples per pixel. Palette images (type 3) fall to the default and throw.
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = w * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * h];
        var read = 0;
        // A decompression stream may return fewer bytes than asked for, so one Read is not enough.
        while (read < raw.Length)
        {
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0) break;
            read += n;
        }
        var pixels = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // a, b and c are the bytes to the left, above and above left, one whole pixel
                // apart, and count as 0 outside the image. They come from decoded output, so rows
                // and bytes must be processed in order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // The filters work modulo 256, which the byte cast provides: 200 + 100 = 300 is
                // stored as 44.
                dst[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + (a + b) / 2),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad filter"),
                };
            }
        }
        var rgba = new byte[w * h * 4];
        for (var p = 0; p < w * h; p++)
        {
            switch (channels)
            {
                case 1: rgba[p * 4] = rgba[p * 4 + 1] = rgba[p * 4 + 2] = pixels[p]; rgba[p * 4 + 3] = 255; break;
                case 2: rgba[p * 4] = rgba[p * 4 + 1] = rgba[p * 4 + 2] = pixels[p * 2]; rgba[p * 4 + 3] = pixels[p * 2 + 1]; break;
                case 3: rgba[p * 4] = pixels[p * 3]; rgba[p * 4 + 1] = pixels[p * 3 + 1]; rgba[p * 4 + 2] = pixels[p * 3 + 2]; rgba[p * 4 + 3] = 255; break;
                default: Array.Copy(pixels, p * 4, rgba, p * 4, 4); break;
            }
        }
        return new Png(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours a region has (a blank screen has one).</summary>
    public int DistinctColors(int x0, int y0, int w, int h)
    {
        var set = new HashSet<int>();
        for (var y = y0; y < y0 + h && y < Height; y++)
            for (var x = x0; x < x0 + w && x < Width; x++)
            {
                var (r, g, b, _) = this[x, y];
                // Packs the three colours into one int as the set's key; alpha is left out, so
                // pixels differing only in alpha count once.
                set.Add((r << 16) | (g << 8) | b);
            }
        return set.Count;
    }

    /// <summary>Whether the pixel is within a tolerance of a colour given as "#RRGGBB".</summary>
    public bool IsNear(int x, int y, string hex, int tolerance = 40)
    {
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        var (r, g, b, _) = this[x, y];
        // The tolerance bounds the sum of the three differences, not each one: at 30, a pixel off
        // by 10 in every channel passes and one off by 11 does not.
        return Math.Abs(r - ((v >> 16) & 255)) + Math.Abs(g - ((v >> 8) & 255)) + Math.Abs(b - (v & 255)) <= tolerance;
    }

    /// <summary>Fraction of a region's pixels near a colour.</summary>
    public double FractionNear(int x0, int y0, int w, int h, string hex, int tolerance = 40)
    {
        var hits = 0;
        var total = 0;
        for (var y = y0; y < y0 + h && y < Height; y++)
            for (var x = x0; x < x0 + w && x < Width; x++)
            {
                total++;
                if (IsNear(x, y, hex, tolerance)) hits++;
            }
        // Only pixels inside the image are counted in total; a region wholly past the right or
        // bottom edge gives 0 instead of dividing by zero.
        return total == 0 ? 0 : (double)hits / total;
    }
}
