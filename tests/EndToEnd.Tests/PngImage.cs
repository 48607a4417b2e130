/*
 * Decodes a PNG held in memory into one flat RGBA array. Decode walks the chunks, checks their
 * CRCs, takes the dimensions from ReadHeader and gathers the compressed data. Inflate, Unfilter
 * and ToRgba then run in that order, each handing its array to the next, with sizes that follow
 * from the header. The finished image is not changed afterwards, and GetPixel only indexes into
 * it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorvic.EndToEnd.Tests;

/// <summary>
/// A decoded PNG as 8-bit RGBA rows, so window tests can check the colours of a screenshot.
/// Reads what Raylib writes: 8-bit greyscale, grey+alpha, RGB or RGBA, non-interlaced, any of
/// the five row filters. Anything else, or a damaged file, is an <see cref="InvalidDataException"/>.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// Filled once by the static initializer and only read after that.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    private readonly byte[] rgba;

    /// <summary>
    /// Keeps the given array without copying it, so the caller must not go on writing to it.
    /// GetPixel relies on it holding Width * Height * 4 bytes.
    /// </summary>
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, row by row from the top, four bytes each.</summary>
    public ReadOnlySpan<byte> Rgba => rgba;

    public PixelColor GetPixel(int x, int y)
    {
        // The cast turns a negative coordinate into a huge number (-1 becomes 4294967295), so one
        // comparison checks both ends. Without the x check, an x past the right edge would quietly
        // read from the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} image");
        // In an image 10 wide, pixel (3, 2) is number 23 and starts at byte 92.
        int i = (y * Width + x) * 4;
        return new PixelColor(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        int width = 0, height = 0, channels = 0;
        bool sawHeader = false, sawEnd = false;
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        // Stops at IEND, so bytes after it are not looked at.
        while (pos < file.Length && !sawEnd)
        {
            // The smallest chunk is 12 bytes: length, type and CRC of four bytes each, with no
            // data.
            if (file.Length - pos < 12)
                throw new InvalidDataException("truncated chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[pos..]);
            // The check above keeps the subtraction from going negative, and this one makes the
            // casts to int below exact. With 33 bytes in the file and pos at 8, a chunk may hold
            // at most 33 - 8 - 12 = 13 data bytes.
            if (length > int.MaxValue || length > (uint)(file.Length - pos - 12))
                throw new InvalidDataException("chunk runs past the end of the file");
            // The CRC covers type and data but not the length field, so the two are sliced
            // together.
            ReadOnlySpan<byte> typeAndData = file.Slice(pos + 4, 4 + (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndData) != storedCrc)
                throw new InvalidDataException($"CRC mismatch in chunk at byte {pos}");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            // Moves on before the switch, so each case works on data and must not use pos to find
            // its own chunk.
            pos += 12 + (int)length;

            switch (type)
            {
                case "IHDR":
                    (width, height, channels) = ReadHeader(data);
                    sawHeader = true;
                    break;
                case "IDAT":
                    if (!sawHeader)
                        throw new InvalidDataException("IDAT before IHDR");
                    // The IDAT chunks are pieces of a single zlib stream, cut at any byte, so they
                    // are joined first and inflated once.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                case "PLTE":
                    throw new InvalidDataException("palette images are not supported");
                default:
                    // An unknown critical chunk (upper-case first letter) changes how the image is
                    // read; ancillary ones can be ignored.
                    if (char.IsUpper(type[0]))
                        throw new InvalidDataException($"unsupported critical chunk {type}");
                    break;
            }
        }
        // The loop can also end because the bytes ran out, which leaves sawEnd false. If both
        // chunks are missing, the message names IHDR.
        if (!sawHeader || !sawEnd)
            throw new InvalidDataException(sawHeader ? "missing IEND" : "missing IHDR");

        int stride = width * channels;
        // Each row has one extra byte in front for its filter type: a 2x2 RGB image has a stride
        // of 6 and inflates to 14 bytes. checked makes an int overflow throw instead of wrapping
        // to a wrong buffer size.
        byte[] raw = Inflate(compressed, checked((stride + 1) * height));
        byte[] pixels = Unfilter(raw, width, height, channels);
        return new PngImage(width, height, ToRgba(pixels, width * height, channels));
    }

    /// <summary>
    /// Accepts only what the later steps can handle; with the depth fixed at 8, one channel is one
    /// byte, so the channel count doubles as bytes per pixel.
    /// </summary>
    private static (int Width, int Height, int Channels) ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13)
            throw new InvalidDataException("IHDR has the wrong length");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        byte bitDepth = data[8], colourType = data[9], compression = data[10], filter = data[11], interlace = data[12];
        // Limits each side to 1 through 32768, which also keeps the casts to int at the end exact.
        if (width == 0 || height == 0 || width > 1 << 15 || height > 1 << 15)
            throw new InvalidDataException($"unsupported size {width}x{height}");
        if (bitDepth != 8)
            throw new InvalidDataException($"bit depth {bitDepth} is not supported (8 only)");
        if (compression != 0 || filter != 0)
            throw new InvalidDataException("unknown compression or filter method");
        if (interlace != 0)
            throw new InvalidDataException("interlaced images are not supported");
        // Palette images (colour type 3) end in the default case too.
        int channels = colourType switch
        {
            0 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {colourType} is not supported"),
        };
        return ((int)width, (int)height, channels);
    }

    private static byte[] Inflate(MemoryStream compressed, int expectedLength)
    {
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        var raw = new byte[expectedLength];
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            // Fills the whole buffer or throws EndOfStreamException, which is turned into the
            // exception type used for damaged files. Data beyond the expected length is not read.
            zlib.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("image data is shorter than the header says");
        }
        return raw;
    }

    /// <summary>
    /// Undoes the row filters, which store each byte as its difference from a prediction. The
    /// prediction uses bytes already restored, so rows must go from top to bottom and bytes from
    /// left to right.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int bytesPerPixel)
    {
        int stride = width * bytesPerPixel;
        // The result has no filter bytes, so row y starts at y * stride here but at y * (stride +
        // 1) in raw.
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> line = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> row = pixels.AsSpan(y * stride, stride);
            ReadOnlySpan<byte> up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // and to the left. Neighbours outside the image count as 0.
                int a = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= bytesPerPixel ? up[i - bytesPerPixel] : 0;
                // The sum is taken in int so that the average keeps its carry: 200 and 100 give
                // 150.
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter type {filter} on row {y}"),
                };
                // The cast wraps modulo 256, as the filters require: 250 + 10 is stored as 4.
                row[i] = (byte)(line[i] + predictor);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b, then c; another order would
    /// restore wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] pixels, int count, int channels)
    {
        // Four channels already have the target layout, so the same array is returned, not a copy.
        if (channels == 4)
            return pixels;
        var rgba = new byte[count * 4];
        for (int p = 0; p < count; p++)
        {
            int s = p * channels, d = p * 4;
            switch (channels)
            {
                case 1:
                    // Grey goes into all three colour channels; with no alpha stored, the pixel is
                    // opaque.
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s];
                    rgba[d + 3] = 255;
                    break;
                case 2:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s];
                    rgba[d + 3] = pixels[s + 1];
                    break;
                // Only three channels can arrive here, because ReadHeader yields 1 to 4 and the
                // others are handled above.
                default:
                    rgba[d] = pixels[s];
                    rgba[d + 1] = pixels[s + 1];
                    rgba[d + 2] = pixels[s + 2];
                    rgba[d + 3] = 255;
                    break;
            }
        }
        return rgba;
    }

    /// <summary>
    /// Computes the standard CRC-32 a byte at a time: the low byte of crc ^ b selects the table
    /// entry that stands for eight single-bit steps. The register starts with all bits set and is
    /// inverted at the end; the ASCII text "123456789" gives 0xCBF43926.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Runs the eight bit steps for one byte value, lowest bit first. For 128, seven plain
            // shifts leave 1 and the eighth step gives 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
