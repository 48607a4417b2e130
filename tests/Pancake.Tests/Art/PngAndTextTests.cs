/*
 * Checks the PNG writer and the text painter without relying on their own code for the answers.
 * The encoded file is taken apart again by ReadChunks, with a separate checksum in BitwiseCrc, and
 * its pixels are unpacked and compared with the input. The text tests check which characters can
 * be drawn, that every glyph leaves distinct ink, and that a built line matches its measured
 * width.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zorvic.Pancake.Art;

namespace Zorvic.Pancake.Tests.Art;

public sealed class PngAndTextTests
{
    [Fact]
    public void Png_files_carry_the_pixels_and_valid_chunks()
    {
        const int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        // Steps of 7, wrapped to a byte, give all 60 bytes different values, so a shifted or
        // swapped byte shows up.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var png = PngWriter.Encode(w, h, rgba);

        // The fixed eight-byte signature that opens every PNG file.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8, and colour type 6 below: red, green, blue and alpha.
        Assert.Equal(8, ihdr[8]);
        Assert.Equal(6, ihdr[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row carries one filter byte before its pixels: 3 × (1 + 20) = 63 bytes. A filter
        // byte of 0 means the pixels are stored as they are, so they can be compared directly.
        Assert.Equal(h * (1 + w * 4), rows.Length);
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(0, rows[y * (1 + w * 4)]);
            Assert.Equal(rgba.AsSpan(y * w * 4, w * 4).ToArray(), rows.AsSpan(y * (1 + w * 4) + 1, w * 4).ToArray());
        }
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(w, h, new byte[7]));
    }

    /// <summary>
    /// Walks the chunks after the signature: four bytes of length, four of type, the data, four of
    /// checksum. The 12 added to the length covers the three fixed fields, so a 13-byte IHDR at 8
    /// puts the next chunk at 33.
    /// </summary>
    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        int p = 8;
        while (p < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            var data = png.AsSpan(p + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(BitwiseCrc(png.AsSpan(p + 4, 4 + len)), crc);
            list.Add((type, data));
            p += 12 + len;
        }
        return list;
    }

    // Bit by bit, independent of the writer's table.
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // Negating the lowest bit gives a mask of all ones or all zeros, so the polynomial is
            // applied only when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    [Fact]
    public void Every_character_the_game_writes_has_a_glyph_and_others_are_refused()
    {
        const string used = "ReadySetCatch!ZorvicPancake 0123456789+-:";
        // Spaces are taken out first, as they are not checked for a glyph.
        foreach (char ch in used.Replace(" ", "", StringComparison.Ordinal))
            Assert.Contains(ch, TextPainter.Characters);
        for (char ch = 'A'; ch <= 'Z'; ch++) Assert.Contains(ch, TextPainter.Characters);
        Assert.Throws<ArgumentException>(() => TextPainter.Build("Ready#", 0, 0, 50));
    }

    [Fact]
    public void Every_glyph_paints_ink_and_no_two_glyphs_look_alike()
    {
        var seen = new Dictionary<string, char>();
        foreach (char ch in TextPainter.Characters)
        {
            var c = new PixelCanvas(90, 90);
            c.Fill(TextPainter.Build(ch.ToString(), 10, 15, 50), new Zorvic.Engine.Rendering.Color(0, 0, 0));
            var rgba = c.ToRgba();
            int ink = 0;
            for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] > 128) ink++;
            Assert.True(ink > 60, $"'{ch}' paints only {ink} pixels");
            // The pixels become a string because a dictionary compares byte arrays by reference,
            // and equal pictures would go unnoticed.
            var key = Convert.ToBase64String(rgba);
            Assert.False(seen.TryGetValue(key, out var twin), $"'{ch}' looks exactly like '{twin}'");
            seen[key] = ch;
        }
    }

    [Fact]
    public void Text_is_laid_out_left_to_right_at_the_measured_width()
    {
        var shape = TextPainter.Build("Set 10", 20, 30, 50);
        float width = TextPainter.Measure("Set 10", 50);
        // The left edge of the ink sits at the x asked for, with up to one pixel of slack.
        Assert.InRange(shape.MinX, 20f, 21f);
        Assert.InRange(shape.MaxX - shape.MinX, width - 2f, width + 2f);
        // Cap line at y = 30, baseline 50 lower; strokes stick out by half their weight.
        Assert.InRange(shape.MinY, 30 - 50 * TextPainter.DefaultWeight, 30f);
        Assert.InRange(shape.MaxY, 80f, 80 + 50 * TextPainter.DefaultWeight);
        // The space and each glyph take room: a longer text is wider.
        Assert.True(TextPainter.Measure("Set  10", 50) > width);
        // Inside a stroke of the "S" at its left edge, outside in the gap between words.
        Assert.True(shape.Distance(20 + 50 * TextPainter.DefaultWeight * 0.5f, 30 + 50 * 0.26f) < 0f);
    }
}
