/*
 * Checks PngImage's decoding from two sides. One test lets Raylib export an image in several pixel
 * formats and compares each decoded pixel with Raylib's own reading of the same image. The other
 * takes a tiny PNG assembled byte by byte, spoils one thing in it and expects an
 * InvalidDataException whose message names the problem. SmallPng builds that fixture through
 * AppendChunk, and Damage patches a copy, renewing the header CRC where the fault under test lies
 * behind it.
 */
using Raylib_cs;

namespace Zorvic.EndToEnd.Tests;

[Collection(RaylibCollection.Name)]
public sealed class PngImageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("png-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public unsafe void Decodes_a_Raylib_export_pixel_for_pixel(PixelFormat format)
    {
        const int width = 37, height = 23;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.GenImageColor(width, height, Color.Black);
        // Must come before ImageFormat: the fill writes four bytes per pixel, which fits the RGBA
        // layout GenImageColor produces but would overrun a grayscale buffer.
        FillWithMixedRows((byte*)image.Data, width, height);
        Raylib.ImageFormat(ref image, format);
        string path = Path.Combine(dir, $"{format}.png");
        Assert.True(Raylib.ExportImage(image, path), "Raylib failed to export");

        PngImage png = PngImage.Load(path);

        Assert.Equal((width, height), (png.Width, png.Height));
        // Read from the converted image, not the RGBA source, so colour or alpha lost in the
        // conversion is missing from both sides of the comparison.
        Color* expected = Raylib.LoadImageColors(image);
        try
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    Color e = expected[y * width + x];
                    Assert.Equal(new PixelColor(e.R, e.G, e.B, e.A), png.GetPixel(x, y));
                }
            }
        }
        finally
        {
            // Both buffers are native memory the garbage collector does not know, so they are
            // released even when a pixel assertion throws.
            Raylib.UnloadImageColors(expected);
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("signature", "signature")]
    [InlineData("crc", "CRC")]
    [InlineData("truncated", "past the end")]
    [InlineData("short-data", "shorter")]
    [InlineData("interlaced", "interlaced")]
    [InlineData("16-bit", "bit depth 16")]
    [InlineData("palette", "colour type 3")]
    [InlineData("filter-type", "filter type")]
    public void Rejects_what_it_cannot_read_faithfully(string damage, string messagePart)
    {
        // The filter byte sits inside the checksummed zlib data, so this case is built with the
        // bad value from the start instead of patched. PNG defines filter types 0 to 4, which
        // makes 5 the first invalid one.
        byte[] file = damage == "filter-type" ? SmallPng(firstRowFilter: 5) : Damage(SmallPng(), damage);

        var error = Assert.Throws<InvalidDataException>(() => PngImage.Decode(file));
        Assert.Contains(messagePart, error.Message, StringComparison.Ordinal);
    }

    // Noise rows, ramps across, rows repeating the one above and diagonal patterns: the encoder
    // picks a different row filter for each kind, so every unfilter path is exercised.
    private static unsafe void FillWithMixedRows(byte* rgba, int width, int height)
    {
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var random = new Random(1234);
        int stride = width * 4;
        for (int y = 0; y < height; y++)
        {
            byte* row = rgba + y * stride;
            switch (y % 4)
            {
                case 0:
                    random.NextBytes(new Span<byte>(row, stride));
                    break;
                case 1:
                    for (int x = 0; x < width; x++)
                    {
                        byte* p = row + x * 4;
                        p[0] = (byte)(x * 7); p[1] = (byte)(x * 3); p[2] = (byte)(255 - x * 5); p[3] = (byte)(128 + x);
                    }
                    break;
                case 2:
                    // Row y - 1 always exists here, because the first row to reach this case is y
                    // = 2.
                    new Span<byte>(row - stride, stride).CopyTo(new Span<byte>(row, stride));
                    break;
                default:
                    for (int x = 0; x < width; x++)
                    {
                        byte* p = row + x * 4;
                        // These products wrap at 256 on purpose of the cast: x = 36, y = 19 gives
                        // (36 + 19) * 9 = 495, stored as 239.
                        p[0] = (byte)((x + y) * 9); p[1] = (byte)(x * y); p[2] = (byte)(x ^ y); p[3] = (byte)(200 - y);
                    }
                    break;
            }
        }
    }

    // A 2x2 RGB PNG in a stored (uncompressed) zlib block, built by hand so its bytes are known.
    private static byte[] SmallPng(byte firstRowFilter = 0)
    {
        // Two rows of one filter byte and two RGB pixels, 14 bytes in all. The second row uses
        // filter 1 (Sub), which adds the pixel to the left: 255, 255, 0 after 0, 0, 255 decodes to
        // white.
        byte[] raw = [firstRowFilter, 255, 0, 0, 0, 255, 0, 1, 0, 0, 255, 255, 255, 0];
        // Two zlib header bytes, a final stored block marker, then the length and its complement,
        // low byte first: 14, 0, 0xF1, 0xFF. The fixed high bytes hold only while raw stays under
        // 256 bytes.
        var zlib = new List<byte> { 0x78, 0x01, 0x01, (byte)raw.Length, 0, (byte)~raw.Length, 0xFF };
        zlib.AddRange(raw);
        zlib.AddRange(BigEndian(Adler32(raw)));
        var file = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        AppendChunk(file, "IHDR", [0, 0, 0, 2, 0, 0, 0, 2, 8, 2, 0, 0, 0]);
        AppendChunk(file, "IDAT", zlib.ToArray());
        AppendChunk(file, "IEND", []);
        byte[] png = file.ToArray();
        // A fixture with another filter skips the self-check, since decoding it here would throw
        // before the test could expect the error.
        if (firstRowFilter != 0)
            return png;
        // Guard the fixture itself: undamaged, it must decode to the four pixels written above.
        PngImage decoded = PngImage.Decode(png);
        Assert.Equal(new PixelColor(255, 0, 0, 255), decoded.GetPixel(0, 0));
        Assert.Equal(new PixelColor(0, 0, 255, 255), decoded.GetPixel(0, 1));
        Assert.Equal(new PixelColor(255, 255, 255, 255), decoded.GetPixel(1, 1));
        return png;
    }

    private static byte[] Damage(byte[] png, string damage)
    {
        const int ihdrData = 8 + 8; // signature, then the IHDR length and type
        byte[] file = (byte[])png.Clone();
        switch (damage)
        {
            case "signature":
                file[1] = (byte)'Q';
                return file;
            case "crc":
                file[ihdrData + 3] ^= 1; // width changes, CRC no longer matches
                return file;
            case "truncated":
                // IEND takes 12 bytes, so cutting 20 also removes the last 8 of IDAT, whose
                // declared length then reaches beyond the file.
                return file[..(file.Length - 20)];
            case "short-data":
                file[ihdrData + 7] = 3; // three rows declared, two stored
                break;
            case "interlaced":
                file[ihdrData + 12] = 1;
                break;
            case "16-bit":
                file[ihdrData + 8] = 16;
                break;
            case "palette":
                file[ihdrData + 9] = 3;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        // The patched header gets a matching CRC, so the decoder meets the intended fault and not
        // a checksum error. The type starts 4 bytes before the data, and IHDR data is 13 bytes
        // long.
        FixChunkCrc(file, ihdrData - 4, 13);
        return file;
    }

    /// <summary>
    /// The CRC covers the 4 type bytes and the data but not the length field, and is stored right
    /// after the data. For IHDR that means bytes 12 to 28 are summed and the result goes to 29.
    /// </summary>
    private static void FixChunkCrc(byte[] file, int typeOffset, int dataLength)
    {
        uint crc = PngImage.Crc32(file.AsSpan(typeOffset, 4 + dataLength));
        BigEndian(crc).CopyTo(file, typeOffset + 4 + dataLength);
    }

    /// <summary>
    /// The length counts the data alone while the CRC also covers the type, so an empty IEND has
    /// length 0 but still a CRC over its four letters.
    /// </summary>
    private static void AppendChunk(List<byte> file, string type, byte[] data)
    {
        byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        file.AddRange(BigEndian((uint)data.Length));
        file.AddRange(typeAndData);
        file.AddRange(BigEndian(PngImage.Crc32(typeAndData)));
    }

    private static byte[] BigEndian(uint value) =>
        [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The zlib checksum of the uncompressed bytes. Reducing both sums at each step keeps them
    /// under 65521, so each fits its 16-bit half. A single byte 5 gives a = 6, b = 6 and the result
    /// 0x00060006.
    /// </summary>
    private static uint Adler32(byte[] data)
    {
        uint a = 1, b = 0;
        foreach (byte d in data)
        {
            a = (a + d) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }
}
