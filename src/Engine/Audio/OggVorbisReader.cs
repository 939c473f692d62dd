/*
 * Walks the file page by page and decodes no audio. Read checks that a page's header, segment
 * table and body fit in the file before it uses them, then jumps to the next page. The first
 * page's body goes to ReadIdentification, and its serial number picks which later pages may set
 * the length. Bad or cut-off input throws InvalidDataException, so a caller gets no partial
 * result.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads the format and length of an Ogg Vorbis file from its pages: the identification header of the first
/// page gives channels and rate, the granule position of the stream's last page gives the length in frames.
/// </summary>
public static class OggVorbisReader
{
    const int PageHeader = 27;
    const byte FirstPageFlag = 0x02;

    public static AudioFormatInfo Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < PageHeader || !file[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file.");

        int pos = 0, channels = 0, rate = 0;
        uint serial = 0;
        // Stays -1 when no later page of the stream carries a position; the result then reports 0
        // frames.
        long lastGranule = -1;
        bool first = true;
        while (pos < file.Length)
        {
            if (file.Length - pos < PageHeader || !file.Slice(pos, 4).SequenceEqual("OggS"u8))
                throw new InvalidDataException($"damaged page at byte {pos}.");
            var header = file.Slice(pos, PageHeader);
            if (header[4] != 0) throw new InvalidDataException($"unsupported page version {header[4]}.");
            byte flags = header[5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(header[6..]);
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
            int segments = header[26];
            if (file.Length - pos - PageHeader < segments) throw new InvalidDataException("file ends inside a page header.");
            int bodyLength = 0;
            var table = file.Slice(pos + PageHeader, segments);
            // Each table byte is a segment length from 0 to 255: entries 255, 255 and 10 give a
            // body of 520 bytes. With at most 255 entries the sum cannot overflow.
            for (int i = 0; i < table.Length; i++) bodyLength += table[i];
            int body = pos + PageHeader + segments;
            if (file.Length - body < bodyLength) throw new InvalidDataException("file ends inside a page.");

            if (first)
            {
                if ((flags & FirstPageFlag) == 0) throw new InvalidDataException("the first page does not begin a stream.");
                (channels, rate) = ReadIdentification(file.Slice(body, bodyLength));
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial == serial && granule >= 0)
            {
                // Ogg stores -1 on a page where no packet ends; the sign check keeps that from
                // replacing an earlier position.
                lastGranule = granule;
            }
            // Moves on by at least the 27 header bytes, so the loop ends even with empty pages.
            pos = body + bodyLength;
        }
        return new AudioFormatInfo(channels, rate, Math.Max(0, lastGranule));
    }

    static (int Channels, int Rate) ReadIdentification(ReadOnlySpan<byte> packet)
    {
        // Tested before the general check so that an Opus file gets its own message.
        if (packet.Length >= 8 && packet[..8].SequenceEqual("OpusHead"u8)) throw new InvalidDataException("Ogg Opus is not supported; use Ogg Vorbis.");
        if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("the first packet is not a Vorbis identification header.");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(packet[7..]);
        int channels = packet[11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(packet[12..]);
        // The upper limit on the rate keeps the cast to int from turning negative.
        if (version != 0 || channels == 0 || rate == 0 || rate > int.MaxValue) throw new InvalidDataException("bad Vorbis identification header.");
        return (channels, (int)rate);
    }
}
