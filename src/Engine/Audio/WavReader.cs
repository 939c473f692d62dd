/*
 * Steps through the chunks after the 12-byte file header, skipping those it does not know, and
 * returns at the first data chunk. The format chunk has to come earlier, because its block size
 * turns data bytes into frames. Every failure is an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the format and length of a RIFF/WAVE file from its chunks.</summary>
public static class WavReader
{
    const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public static AudioFormatInfo Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file.");

        int channels = 0, rate = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail is ignored.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The 16 bytes must be both claimed and present; any extension after them is
                // skipped through the chunk size.
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk is too short.");
                var fmt = file.Slice(body, 16);
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast, so a huge rate cannot become negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag != Pcm && tag != IeeeFloat && tag != Extensible) throw new InvalidDataException($"unsupported sample encoding {tag}.");
                if (channels == 0 || rate == 0 || bits == 0 || blockAlign == 0) throw new InvalidDataException("format chunk has zero channels, rate, bits or block size.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk comes before the format chunk.");
                // Files written by streaming tools may claim more data than they hold; count what is there.
                long bytes = Math.Min(size, (uint)available);
                // With a block size of 4, 10 bytes give 2 frames; the incomplete third is dropped.
                return new AudioFormatInfo(channels, rate, bytes / blockAlign);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next header
            // at 26. The sum is a long because size can exceed the int range.
            long next = (long)body + size + (size & 1);
            // A chunk that runs past the end stops the search, which then fails below with the
            // message for what was missing.
            if (next > file.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk." : "no format chunk.");
    }
}
