/*
 * Reads facts out of PNG and WAV files without a decoder. The PNG reader looks only at the first
 * 24 bytes, while the WAV reader loads the whole file and walks its chunks until it has the format
 * and the peak. The two share no state. Both turn an IOException or an unsuitable header into a
 * failed result, so callers must test what comes back.
 */
using System.Buffers.Binary;

namespace Playroom.Game;

/// <summary>Small readers for the headers of our picture and sound files.</summary>
public static class AssetFiles
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads a PNG's width and height from its header without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            // These bytes hold the 8-byte signature, the first chunk's length and its IHDR name,
            // then the width at offset 16 and the height at 20, both big-endian.
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) != 24 || !head[..8].SequenceEqual(PngSignature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                return false;
            }
            width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The format of a PCM WAV file and its peak sample level.</summary>
    public sealed record WavInfo(int Channels, int SampleRate, int BitsPerSample, double Seconds, double PeakDbfs);

    /// <summary>Reads a 16-bit PCM WAV file's format and peak; null when it is not one.</summary>
    public static WavInfo? ReadWav(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            {
                return null;
            }
            // Chunks start at byte 12, after RIFF, the file size and WAVE.
            int channels = 0, rate = 0, bits = 0, pos = 12;
            while (pos + 8 <= bytes.Length)
            {
                var id = bytes.AsSpan(pos, 4);
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4, 4));
                var body = pos + 8;
                if (size < 0 || body + size > bytes.Length)
                {
                    return null;
                }
                if (id.SequenceEqual("fmt "u8))
                {
                    var format = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body, 2));
                    channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2, 2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4, 4));
                    bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14, 2));
                    if (format != 1)
                    {
                        return null;
                    }
                }
                else if (id.SequenceEqual("data"u8))
                {
                    // Without an earlier fmt chunk bits is still 0, so such a file is turned down
                    // here; the divisions below never meet a zero channel count or rate.
                    if (bits != 16 || channels < 1 || rate < 1)
                    {
                        return null;
                    }
                    var peak = 0;
                    for (var i = body; i + 1 < body + size; i += 2)
                    {
                        // The sample is widened to int first because Math.Abs throws on the short
                        // -32768.
                        peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i, 2))));
                    }
                    // Two bytes a sample: 176400 bytes of stereo at 44100 Hz are 88200 samples,
                    // 44100 per channel, so 1 second.
                    var seconds = size / 2.0 / channels / rate;
                    // A peak of 32768 is 0 dB and one of 16384 about -6.02 dB.
                    var db = peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32768.0);
                    return new WavInfo(channels, rate, bits, seconds, db);
                }
                // An odd chunk is followed by a pad byte that size leaves out: a size of 5 moves
                // on by 6.
                pos = body + size + (size & 1);
            }
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
