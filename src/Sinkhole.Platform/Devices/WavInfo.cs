using System.Buffers.Binary;

namespace Sinkhole.Platform.Devices;

/// <summary>The format and length of a RIFF/WAVE file, read from its header without an audio device.</summary>
internal readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long DataBytes)
{
    public float LengthSeconds
    {
        get
        {
            long bytesPerSecond = (long)SampleRate * Channels * Math.Max(1, BitsPerSample / 8);
            return bytesPerSecond > 0 ? (float)((double)DataBytes / bytesPerSecond) : 0f;
        }
    }

    /// <summary>Walks the chunks for "fmt " and "data"; null when the bytes are not a WAVE file.</summary>
    public static WavInfo? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return null;
        int channels = 0, rate = 0, bits = 0;
        long data = -1;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated file (or a streaming writer's 0xFFFFFFFF size) holds only what is really there.
                data = Math.Min(size, bytes.Length - body);
                break;
            }
            long next = body + (long)size + (size & 1);
            if (next > bytes.Length)
                break;
            at = (int)next;
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || data < 0)
            return null;
        return new WavInfo(channels, rate, bits, data);
    }
}
