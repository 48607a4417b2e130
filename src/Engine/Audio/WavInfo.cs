/*
 * Walks the chunks of a RIFF/WAVE file and divides the size of the data chunk by the byte rate
 * from the fmt chunk, so no sample is read. A wrong tag, a negative size or a failed read gives
 * null.
 */
namespace Zorvic.Engine.Audio;

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static float? LengthSeconds(string filePath)
    {
        try
        {
            using var f = File.OpenRead(filePath);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            var byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (size < 0) return null;
                if (id == "fmt ")
                {
                    var start = f.Position;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    f.Position = start + size;
                }
                else if (id == "data")
                {
                    // 88200 bytes at 44100 bytes per second give 2 seconds. With no fmt chunk
                    // before this one, byteRate is still 0 and the length is unknown.
                    return byteRate > 0 ? size / (float)byteRate : null;
                }
                else
                {
                    // Chunks are padded to even length: one of 5 bytes moves the position by 6.
                    f.Position += size + (size & 1);
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }
}
