using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Zentrova.Lz4;

/// <summary>Where an interrupted <see cref="Lz4DecoderStream.Read(byte[], int, int)"/> resumes.</summary>
public enum DecodePhase
{
    ReadToken = 0,
    ReadExLiteralLength = 1,
    CopyLiteral = 2,
    ReadOffset = 3,
    ReadExMatchLength = 4,
    CopyMatch = 5,
}

/// <summary>
/// A read-only stream over LZ4 block-format data. Decoding is a resumable state machine, so callers may
/// pull any number of bytes per call; the last 64 KiB delivered are kept as the match window. One object
/// is meant to be reused through <see cref="Reset"/>; it allocates nothing per call.
/// Malformed input never throws: it only yields whatever bytes the window or output hold.
/// </summary>
public class Lz4DecoderStream : Stream
{
    const int DecBufLen = 0x10000;
    const int DecBufMask = 0xFFFF;
    const int InBufLen = 128;

    // The fast path decodes whole sequences straight from the input buffer while it holds this much,
    // and over-copies in 16-byte steps while the output has room for two of them.
    const int FastInputMargin = 32;
    const int Step = 16;
    // Output room for the extension-free lane: 14 literals and a 32-byte match step.
    const int ShortLaneRoom = 14 + 2 * Step;

    long nTotalReadBytes;
    long inputLength;
    Stream? input;

    // [0, 64 KiB) is the circular window of decoded bytes; the 128 bytes behind it buffer the input.
    readonly byte[] decodeBuffer = new byte[DecBufLen + InBufLen];
    int decodeBufferPos;
    int inBufPos = DecBufLen, inBufEnd = DecBufLen;

    DecodePhase phase;
    int litLen;
    int matLen;
    int matDst;

    readonly byte[] onebyte = new byte[1];

    public Lz4DecoderStream() { }

    public Lz4DecoderStream(Stream input, long inputLength) => Reset(input, inputLength);

    /// <summary>Requested byte counts summed since the last <see cref="Reset"/>.</summary>
    public long TotalReadBytes => nTotalReadBytes;

    public int DecodeBufLen => decodeBuffer.Length;

    /// <summary>Starts a new block stream; the window keeps its bytes.</summary>
    public void Reset(Stream input, long inputLength)
    {
        nTotalReadBytes = 0;
        this.inputLength = inputLength;
        this.input = input;
        decodeBufferPos = 0;
        phase = DecodePhase.ReadToken;
        litLen = matLen = matDst = 0;
        inBufPos = inBufEnd = DecBufLen;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        nTotalReadBytes += count;
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset));
        if (count < 0 || count > buffer.Length - offset) throw new ArgumentOutOfRangeException(nameof(count));
        return ReadCore(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        nTotalReadBytes += buffer.Length;
        return ReadCore(buffer);
    }

    public override int ReadByte() => Read(onebyte, 0, 1) == 0 ? -1 : onebyte[0];

    int ReadCore(Span<byte> output)
    {
        var source = input ?? throw new InvalidOperationException("The stream has no input.");
        if (output.Length == 0) return 0;
        int delivered = Decode(source, output);
        AppendToWindow(output[..delivered]);
        return delivered;
    }

    int Decode(Stream source, Span<byte> output)
    {
        int pos = 0;
        for (; ; )
        {
            switch (phase)
            {
                default:
                {
                    pos = DecodeFast(source, output, pos);
                    if (phase != DecodePhase.ReadToken) continue;
                    if (!TakeByte(source, out byte token)) return pos;
                    litLen = token >> 4;
                    matLen = (token & 15) + 4;
                    phase = litLen switch
                    {
                        0 => DecodePhase.ReadOffset,
                        15 => DecodePhase.ReadExLiteralLength,
                        _ => DecodePhase.CopyLiteral,
                    };
                    continue;
                }
                case DecodePhase.ReadExLiteralLength:
                    if (!ReadLengthExtension(source, ref litLen)) return pos;
                    phase = DecodePhase.CopyLiteral;
                    continue;
                case DecodePhase.CopyLiteral:
                    while (litLen > 0)
                    {
                        int n = Math.Min(litLen, output.Length - pos);
                        if (n == 0) return pos;
                        int got = TakeBytes(source, output.Slice(pos, n));
                        if (got == 0) return pos;
                        pos += got;
                        litLen -= got;
                    }
                    // Set before the early return: a read that stops right here must resume at the offset.
                    phase = DecodePhase.ReadOffset;
                    if (pos == output.Length) return pos;
                    continue;
                case DecodePhase.ReadOffset:
                    if (!TakeOffset(source)) return pos;
                    phase = matLen == 19 ? DecodePhase.ReadExMatchLength : DecodePhase.CopyMatch;
                    continue;
                case DecodePhase.ReadExMatchLength:
                    if (!ReadLengthExtension(source, ref matLen)) return pos;
                    phase = DecodePhase.CopyMatch;
                    continue;
                case DecodePhase.CopyMatch:
                {
                    int n = Math.Min(matLen, output.Length - pos);
                    CopyMatch(output, pos, n);
                    pos += n;
                    matLen -= n;
                    if (matLen == 0) phase = DecodePhase.ReadToken;
                    if (pos == output.Length) return pos;
                    continue;
                }
            }
        }
    }

    /// <summary>
    /// Decodes whole sequences while input and output margins allow; on any shortage it stores the
    /// state of the step it stopped at, so the step-wise decoder resumes exactly there.
    /// </summary>
    int DecodeFast(Stream source, Span<byte> output, int pos)
    {
        ref byte buf = ref MemoryMarshal.GetArrayDataReference(decodeBuffer);
        ref byte dst = ref MemoryMarshal.GetReference(output);
        int outLen = output.Length;
        int p = inBufPos, end = inBufEnd;
        for (; ; )
        {
            if (end - p < FastInputMargin)
            {
                inBufPos = p;
                if (!TopUp(source)) return pos;
                p = inBufPos;
                end = inBufEnd;
                if (end - p < FastInputMargin) return pos;
            }
            if (outLen - pos < 2 * Step)
            {
                inBufPos = p;
                return pos;
            }

            int token = Unsafe.Add(ref buf, p++);
            int lit = token >> 4;
            int mat = (token & 15) + 4;

            // No extension bytes: the margins above already cover the literals (at most 14), the
            // offset and a 32-byte match step, so the sequence needs no further checks.
            if (lit < 15 && mat < 19 && outLen - pos >= ShortLaneRoom)
            {
                Copy16(ref Unsafe.Add(ref buf, p), ref Unsafe.Add(ref dst, pos));
                p += lit;
                pos += lit;
                int o = Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref buf, p));
                if (!BitConverter.IsLittleEndian) o = (ushort)((o >> 8) | (o << 8));
                p += 2;
                int reach = o - pos;
                if (reach <= 0 && o >= Step)
                {
                    // The second step reads bytes the first one has just written, final by then.
                    Copy16(ref Unsafe.Add(ref dst, pos - o), ref Unsafe.Add(ref dst, pos));
                    Copy16(ref Unsafe.Add(ref dst, pos - o + Step), ref Unsafe.Add(ref dst, pos + Step));
                    pos += mat;
                    continue;
                }
                int src = (decodeBufferPos - reach) & DecBufMask;
                if (reach >= mat && src + mat <= DecBufLen)
                {
                    // Reads at most 32 bytes past a window position, still inside decodeBuffer.
                    Copy16(ref Unsafe.Add(ref buf, src), ref Unsafe.Add(ref dst, pos));
                    Copy16(ref Unsafe.Add(ref buf, src + Step), ref Unsafe.Add(ref dst, pos + Step));
                    pos += mat;
                    continue;
                }
                matDst = o;
                CopyShortMatch(output, ref buf, ref dst, pos, mat, o);
                pos += mat;
                continue;
            }
            if (lit == 15 && !ExtendInBuffer(ref buf, ref p, end, ref lit))
                return Stop(DecodePhase.ReadExLiteralLength, p, pos, lit, mat);
            if (lit > end - p || lit > outLen - pos) return Stop(DecodePhase.CopyLiteral, p, pos, lit, mat);
            // Sixteen bytes whatever the length: p + 16 stays inside decodeBuffer, the output has room.
            if (lit <= Step)
                Copy16(ref Unsafe.Add(ref buf, p), ref Unsafe.Add(ref dst, pos));
            else
                Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, pos), ref Unsafe.Add(ref buf, p), (uint)lit);
            p += lit;
            pos += lit;
            if (end - p < 2) return Stop(DecodePhase.ReadOffset, p, pos, 0, mat);
            int off = Unsafe.Add(ref buf, p) | (Unsafe.Add(ref buf, p + 1) << 8);
            p += 2;
            matDst = off;
            if (mat == 19 && !ExtendInBuffer(ref buf, ref p, end, ref mat))
                return Stop(DecodePhase.ReadExMatchLength, p, pos, 0, mat);
            if (mat > outLen - pos) return Stop(DecodePhase.CopyMatch, p, pos, 0, mat);

            CopyShortMatch(output, ref buf, ref dst, pos, mat, off);
            pos += mat;
        }
    }

    int Stop(DecodePhase at, int p, int pos, int lit, int mat)
    {
        inBufPos = p;
        phase = at;
        litLen = lit;
        matLen = mat;
        return pos;
    }

    /// <summary>A match that fits the output: 16-byte steps when room and distance allow, else the general copy.</summary>
    void CopyShortMatch(Span<byte> output, ref byte buf, ref byte dst, int pos, int n, int off)
    {
        if (n <= 2 * Step && output.Length - pos >= 2 * Step)
        {
            int reach = off - pos;
            if (reach <= 0 && off >= Step)
            {
                // The second step reads bytes the first one has just written, final by then.
                Copy16(ref Unsafe.Add(ref dst, pos - off), ref Unsafe.Add(ref dst, pos));
                Copy16(ref Unsafe.Add(ref dst, pos - off + Step), ref Unsafe.Add(ref dst, pos + Step));
                return;
            }
            int src = (decodeBufferPos - reach) & DecBufMask;
            if (reach >= n && src + n <= DecBufLen)
            {
                // Reads at most 32 bytes past a window position, still inside decodeBuffer.
                Copy16(ref Unsafe.Add(ref buf, src), ref Unsafe.Add(ref dst, pos));
                Copy16(ref Unsafe.Add(ref buf, src + Step), ref Unsafe.Add(ref dst, pos + Step));
                return;
            }
            if (off != 0 && reach <= 0)
            {
                for (int i = 0; i < n; i++)
                    Unsafe.Add(ref dst, pos + i) = Unsafe.Add(ref dst, pos + i - off);
                return;
            }
        }
        CopyMatch(output, pos, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Copy16(ref byte from, ref byte to) => Vector128.LoadUnsafe(ref from).StoreUnsafe(ref to);

    static bool ExtendInBuffer(ref byte buf, ref int p, int end, ref int length)
    {
        while (p < end)
        {
            byte b = Unsafe.Add(ref buf, p++);
            length = length > int.MaxValue - 255 ? int.MaxValue : length + b;
            if (b != 255) return true;
        }
        return false;
    }

    /// <summary>Moves the unread input to the front of its buffer and reads more behind it.</summary>
    bool TopUp(Stream source)
    {
        if (inputLength <= 0) return false;
        int avail = inBufEnd - inBufPos;
        if (inBufPos != DecBufLen)
        {
            decodeBuffer.AsSpan(inBufPos, avail).CopyTo(decodeBuffer.AsSpan(DecBufLen));
            inBufPos = DecBufLen;
            inBufEnd = DecBufLen + avail;
        }
        int got = ReadInput(source, decodeBuffer.AsSpan(inBufEnd, InBufLen - avail));
        inBufEnd += got;
        return got > 0;
    }

    /// <summary>Copies <paramref name="n"/> match bytes to <paramref name="pos"/>, where pos is also
    /// the count delivered so far in this call: whatever lies further back comes from the window.</summary>
    void CopyMatch(Span<byte> output, int pos, int n)
    {
        int reach = matDst - pos;
        if (reach > 0)
        {
            int k = Math.Min(reach, n);
            int src = (decodeBufferPos - reach) & DecBufMask;
            int first = Math.Min(k, DecBufLen - src);
            decodeBuffer.AsSpan(src, first).CopyTo(output.Slice(pos));
            if (k > first) decodeBuffer.AsSpan(0, k - first).CopyTo(output.Slice(pos + first));
            pos += k;
            n -= k;
        }
        // A zero distance copies each byte onto itself.
        if (n == 0 || matDst == 0) return;
        int from = pos - matDst;
        if (matDst >= n)
        {
            output.Slice(from, n).CopyTo(output.Slice(pos));
            return;
        }
        // Overlapping run: the repeated pattern doubles with every copy.
        while (n > 0)
        {
            int k = Math.Min(n, pos - from);
            output.Slice(from, k).CopyTo(output.Slice(pos));
            pos += k;
            n -= k;
        }
    }

    void AppendToWindow(ReadOnlySpan<byte> delivered)
    {
        int d = delivered.Length;
        if (d >= DecBufLen)
        {
            delivered[(d - DecBufLen)..].CopyTo(decodeBuffer);
            decodeBufferPos = 0;
            return;
        }
        int first = Math.Min(d, DecBufLen - decodeBufferPos);
        delivered[..first].CopyTo(decodeBuffer.AsSpan(decodeBufferPos));
        delivered[first..].CopyTo(decodeBuffer);
        decodeBufferPos = (decodeBufferPos + d) & DecBufMask;
    }

    bool ReadLengthExtension(Stream source, ref int length)
    {
        for (; ; )
        {
            if (!TakeByte(source, out byte b)) return false;
            // Saturate: a hostile run of 255s must not wrap the length negative.
            length = length > int.MaxValue - 255 ? int.MaxValue : length + b;
            if (b != 255) return true;
        }
    }

    bool TakeByte(Stream source, out byte b)
    {
        if (inBufPos == inBufEnd && !Refill(source))
        {
            b = 0;
            return false;
        }
        b = decodeBuffer[inBufPos++];
        return true;
    }

    bool TakeOffset(Stream source)
    {
        int avail = inBufEnd - inBufPos;
        while (avail < 2)
        {
            if (avail == 0)
            {
                if (!Refill(source)) return false;
            }
            else
            {
                // Keep the lone byte at the front and read the rest behind it.
                decodeBuffer[DecBufLen] = decodeBuffer[inBufPos];
                inBufPos = DecBufLen;
                inBufEnd = DecBufLen + 1;
                int got = ReadInput(source, decodeBuffer.AsSpan(DecBufLen + 1, InBufLen - 1));
                if (got == 0) return false;
                inBufEnd += got;
            }
            avail = inBufEnd - inBufPos;
        }
        matDst = decodeBuffer[inBufPos] | (decodeBuffer[inBufPos + 1] << 8);
        inBufPos += 2;
        return true;
    }

    /// <summary>Copies up to dest.Length literal bytes; fewer only when the input runs short.</summary>
    int TakeBytes(Stream source, Span<byte> dest)
    {
        int buffered = inBufEnd - inBufPos;
        if (buffered >= dest.Length)
        {
            decodeBuffer.AsSpan(inBufPos, dest.Length).CopyTo(dest);
            inBufPos += dest.Length;
            return dest.Length;
        }
        int done = 0;
        if (buffered > 0)
        {
            decodeBuffer.AsSpan(inBufPos, buffered).CopyTo(dest);
            inBufPos = inBufEnd;
            done = buffered;
        }
        int rest = dest.Length - done;
        if (rest >= InBufLen) return done + ReadInput(source, dest[done..]);
        if (!Refill(source)) return done;
        int k = Math.Min(rest, inBufEnd - inBufPos);
        decodeBuffer.AsSpan(inBufPos, k).CopyTo(dest[done..]);
        inBufPos += k;
        return done + k;
    }

    bool Refill(Stream source)
    {
        int got = ReadInput(source, decodeBuffer.AsSpan(DecBufLen, InBufLen));
        if (got == 0) return false;
        inBufPos = DecBufLen;
        inBufEnd = DecBufLen + got;
        return true;
    }

    /// <summary>Reads at most the remaining input length into <paramref name="into"/>.</summary>
    int ReadInput(Stream source, Span<byte> into)
    {
        int n = (int)Math.Min(inputLength, into.Length);
        if (n <= 0) return 0;
        int got = source.Read(into[..n]);
        if (got <= 0) return 0;
        got = Math.Min(got, n);
        inputLength -= got;
        return got;
    }

    protected override void Dispose(bool disposing)
    {
        input = null;
        base.Dispose(disposing);
    }

    public override void Flush() { }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
