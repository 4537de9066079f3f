/*
 * Decodes a PNG and counts its colours to tell a picture from a blank one, answering through the
 * exit code. Main hands the file's bytes to Png.Read, which walks the chunks, joins the compressed
 * data, inflates it and rebuilds the rows from top to bottom through Unfilter and Paeth. Format
 * checks throw InvalidDataException, which Main turns into exit code 2 together with I/O and
 * access errors.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velvetine.Ci;

/// <summary>
/// "pngcheck FILE [MIN_COLOURS]": exits 0 when the PNG holds a real picture, 1 when it is blank
/// (too few distinct colours, or one colour covering nearly everything), 2 when it cannot be read.
/// Reads the 8-bit, non-interlaced RGB and RGBA files Raylib writes; nothing else is needed here.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: pngcheck FILE [MIN_COLOURS]");
            return 2;
        }

        // A second argument that is not an integer is treated like a missing one: the limit falls
        // back to 64.
        int minColours = args.Length == 2 && int.TryParse(args[1], out int m) ? m : 64;
        try
        {
            var (width, height, pixels) = Png.Read(File.ReadAllBytes(args[0]));
            var counts = new Dictionary<int, int>();
            foreach (int p in pixels)
                counts[p] = counts.TryGetValue(p, out int c) ? c + 1 : 1;
            // Max throws on an empty sequence; Png.Read rejects a zero width or height, so at
            // least one pixel has been counted.
            int top = counts.Values.Max();
            double share = (double)top / pixels.Length;
            Console.WriteLine($"pngcheck: {args[0]}: {width}x{height}, {counts.Count} distinct colours, most common covers {share:P1}");
            // Either test alone fails the image: 9,800 of 10,000 pixels in one colour is a share
            // of 0.98, blank however many colours the rest hold. A share of exactly 0.97 passes.
            if (counts.Count < minColours || share > 0.97)
            {
                Console.Error.WriteLine($"pngcheck: {args[0]} looks blank (needs at least {minColours} colours and no colour over 97%)");
                return 1;
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Pixel data that ends early also lands here, because ReadExactly throws
            // EndOfStreamException, which is an IOException.
            Console.Error.WriteLine($"pngcheck: cannot read {args[0]}: {e.Message}");
            return 2;
        }
    }
}

internal static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pixels as 0xRRGGBB (alpha ignored: the window is opaque).</summary>
    public static (int Width, int Height, int[] Pixels) Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the 12 bytes
        // added to each length.
        while (at + 8 <= file.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // A stored length above int.MaxValue turns negative in the cast, which the first test
            // catches.
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException("truncated chunk");
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                // Also marks that a header was seen: channels is still 0 after the loop only if no
                // IHDR came.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read") };
                // Multiplied as long so that the product cannot overflow. The cap also keeps the
                // int sizes below in range: at most 250 million raw bytes, for a one-pixel-wide
                // RGBA image.
                if (width <= 0 || height <= 0 || (long)width * height > 50_000_000)
                    throw new InvalidDataException("implausible size");
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        if (channels == 0)
            throw new InvalidDataException("no IHDR chunk");
        idat.Position = 0;
        int stride = width * channels;
        // Each row is led by its filter byte: 2 RGB pixels give a stride of 6 and 7 raw bytes.
        byte[] raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        int[] pixels = new int[width * height];
        // Starts as zeros, which is what the filters expect above the first row.
        byte[] previous = new byte[stride];
        byte[] current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            // Decodes current in place; previous must already hold the decoded row above, hence
            // the swap after each row.
            Unfilter(filter, current, previous, channels);
            for (int x = 0; x < width; x++)
                pixels[(y * width) + x] = (current[x * channels] << 16) | (current[(x * channels) + 1] << 8) | current[(x * channels) + 2];
            (previous, current) = (current, previous);
        }

        return (width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] above, int bpp)
    {
        // Must run left to right, since a reads a byte this loop has already decoded.
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = above[i];
            int c = i >= bpp ? above[i - bpp] : 0;
            // Sums are taken as int and the cast wraps them modulo 256: 250 + 10 gives 4.
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, so b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
