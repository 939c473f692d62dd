/*
 * Builds small WAV and Ogg files as byte arrays for the audio tests. Headers hold real values,
 * while the sound data is all zero bytes, so the files serve for reading length and format and not
 * for decoding Ogg audio. Ogg joins three pages made by OggPage, the first of which wraps the
 * Vorbis identification packet.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Minimal sound files built in memory.</summary>
static class TestSounds
{
    public static byte[] Wav(int frames, int rate = 8000, int channels = 1, int bits = 16)
    {
        // Bytes in one frame across all channels: 2 channels of 16 bits give 4.
        int block = channels * bits / 8;
        int data = frames * block;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, so it is the 44-byte header less 8, plus the
        // data.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
        return b;
    }

    /// <summary>A clip of <paramref name="seconds"/> at 8 kHz.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.FromWav(name, Wav((int)(seconds * 8000)));

    /// <summary>
    /// The segment count is stored in one byte, so the body may hold at most 65,024 bytes; beyond
    /// that the count wraps.
    /// </summary>
    public static byte[] OggPage(byte flags, long granule, uint serial, uint sequence, byte[] body)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        // The buffer is reused for each number. AddRange copies the bytes, so later writes do not
        // disturb the page.
        var tmp = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(tmp, granule);
        page.AddRange(tmp);
        BinaryPrimitives.WriteUInt32LittleEndian(tmp, serial);
        page.AddRange(tmp[..4]);
        BinaryPrimitives.WriteUInt32LittleEndian(tmp, sequence);
        page.AddRange(tmp[..4]);
        page.AddRange(new byte[4]); // checksum, not read
        var lacing = new List<byte>();
        int left = body.Length;
        while (left >= 255) { lacing.Add(255); left -= 255; }
        // A segment shorter than 255 marks the packet's end, so one is added even when nothing is
        // left. 300 bytes give 255 and 45; 255 bytes give 255 and 0.
        lacing.Add((byte)left);
        page.Add((byte)lacing.Count);
        page.AddRange(lacing);
        page.AddRange(body);
        return page.ToArray();
    }

    public static byte[] VorbisIdentification(int channels, int rate)
    {
        // Fields not set below stay zero, among them the version and the bitrates.
        var p = new byte[30];
        p[0] = 1;
        "vorbis"u8.CopyTo(p.AsSpan(1));
        p[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(12), (uint)rate);
        p[29] = 1;
        return p;
    }

    /// <summary>
    /// The pages share one serial number and count up in sequence. The granule goes from 0 to half
    /// the frames and then to the full count, which gives the length.
    /// </summary>
    public static byte[] Ogg(int channels, int rate, long frames) =>
        [.. OggPage(0x02, 0, 7, 0, VorbisIdentification(channels, rate)),
         .. OggPage(0x00, frames / 2, 7, 1, new byte[300]),
         .. OggPage(0x04, frames, 7, 2, new byte[40])];
}
