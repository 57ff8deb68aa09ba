using System.Buffers.Binary;

namespace Tamsyrn.Desktop.Host.Audio;

/// <summary>
/// Reads and writes 16-bit mono PCM WAV files (the only kind the sound cache holds). The files carry a "tsum" chunk
/// after the samples: the SHA-256 of the sample bytes as they were made, which players of the file skip.
/// </summary>
public static class WavFile
{
    private const int ChecksumBytes = 32;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes + 8 + ChecksumBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        var sum = s[(44 + dataBytes)..];
        "tsum"u8.CopyTo(sum);
        BinaryPrimitives.WriteInt32LittleEndian(sum[4..], ChecksumBytes);
        System.Security.Cryptography.SHA256.HashData(s.Slice(44, dataBytes), sum[8..]);
        return bytes;
    }

    /// <summary>
    /// As <see cref="Decode"/>, but only for a file whose samples match the checksum it was written with: a file with
    /// a sound header and other samples (damaged, or not made by the cache) gives null.
    /// </summary>
    public static short[]? DecodeChecked(ReadOnlySpan<byte> bytes, int sampleRate)
    {
        var samples = Decode(bytes, sampleRate, out var data, out var checksum);
        if (samples is null || checksum.Length != ChecksumBytes) return null;
        Span<byte> actual = stackalloc byte[ChecksumBytes];
        System.Security.Cryptography.SHA256.HashData(data, actual);
        return actual.SequenceEqual(checksum) ? samples : null;
    }

    /// <summary>The samples of a 16-bit mono file at <paramref name="sampleRate"/>; null when the bytes are anything else.</summary>
    public static short[]? Decode(ReadOnlySpan<byte> bytes, int sampleRate) => Decode(bytes, sampleRate, out _, out _);

    private static short[]? Decode(ReadOnlySpan<byte> bytes, int sampleRate, out ReadOnlySpan<byte> data, out ReadOnlySpan<byte> checksum)
    {
        data = default;
        checksum = default;
        short[]? found = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)) return null;
        var pos = 12;
        var formatOk = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > bytes.Length) return null;
            var body = bytes.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) return null;
                formatOk = BinaryPrimitives.ReadInt16LittleEndian(body) == 1
                           && BinaryPrimitives.ReadInt16LittleEndian(body[2..]) == 1
                           && BinaryPrimitives.ReadInt32LittleEndian(body[4..]) == sampleRate
                           && BinaryPrimitives.ReadInt16LittleEndian(body[14..]) == 16;
            }
            else if (id.SequenceEqual("data"u8) && found is null)
            {
                if (!formatOk || size % 2 != 0) return null;
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                found = samples;
                data = body;
            }
            else if (id.SequenceEqual("tsum"u8) && found is not null)
            {
                checksum = body;
            }
            pos += 8 + size + (size & 1);
        }
        return found;
    }
}
