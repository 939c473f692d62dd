/*
 * Builds a whole WAV file in memory: a 44-byte header at fixed little-endian offsets, then the
 * samples.
 */
using System.Buffers.Binary;

namespace SoundSynth;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
public static class Wav
{
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // Counts the bytes after this field, so the first 8 are left out: 1000 samples give 2036.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)sampleRate);
        // Bytes per second at two bytes a sample, 44100 for 22050 Hz; it must agree with the
        // channel count, frame size and bit depth around it.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }
}
