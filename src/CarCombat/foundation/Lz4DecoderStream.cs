using System.Runtime.CompilerServices;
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

    // Decoding writes into a history larger than the window and copies each finished stretch out, so the
    // window always lies contiguous behind the write position and a match is one forward copy within it.
    const int HistoryLen = 4 * DecBufLen;
    // A stretch shorter than this, when more is wanted, first moves the window back to the front.
    const int MinStretch = 4096;
    const int InBufLen = 16384;
    // Wild copies run up to 31 bytes past a checked bound; both buffers carry this much spare room.
    const int Slack = 64;

    const int FastInputMargin = 32;
    const int Step = 16;

    long nTotalReadBytes;
    long inputLength;
    Stream? input;

    // The window is decodeBuffer[historyPos - 64 KiB, historyPos); historyPos never drops below 64 KiB.
    readonly byte[] decodeBuffer = new byte[HistoryLen + Slack];
    int historyPos = DecBufLen;
    // Where a circular 64 KiB window would write next. Reset restarts that window at 0 with its bytes in
    // place, so the history is rotated by it to keep malformed offsets reading the bytes they always did.
    int decodeBufferPos;

    readonly byte[] inputBuffer = new byte[InBufLen + Slack];
    int inBufPos, inBufEnd;

    DecodePhase phase;
    int litLen;
    int matLen;
    int matDst;

    readonly byte[] onebyte = new byte[1];

    public Lz4DecoderStream() { }

    public Lz4DecoderStream(Stream input, long inputLength) => Reset(input, inputLength);

    /// <summary>Requested byte counts summed since the last <see cref="Reset"/>.</summary>
    public long TotalReadBytes => nTotalReadBytes;

    /// <summary>The window plus a 128-byte input buffer: the stream's nominal working size, whatever its layout.</summary>
    public int DecodeBufLen => DecBufLen + 128;

    /// <summary>Starts a new block stream; the window keeps its bytes.</summary>
    public void Reset(Stream input, long inputLength)
    {
        nTotalReadBytes = 0;
        this.inputLength = inputLength;
        this.input = input;
        RestartWindow();
        phase = DecodePhase.ReadToken;
        litLen = matLen = matDst = 0;
        inBufPos = inBufEnd = 0;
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
        int done = 0;
        while (done < output.Length)
        {
            int want = output.Length - done;
            if (HistoryLen - historyPos < Math.Min(want, MinStretch)) SlideWindow();
            int start = historyPos;
            var part = output.Slice(done, Math.Min(want, HistoryLen - start));
            int end = Decode(source, start, start + part.Length, part);
            int got = end - start;
            decodeBuffer.AsSpan(start, got).CopyTo(part);
            historyPos = end;
            done += got;
            if (got < part.Length) break;
        }
        // A circular window refilled whole restarts at 0.
        decodeBufferPos = done >= DecBufLen ? 0 : (decodeBufferPos + done) & DecBufMask;
        return done;
    }

    /// <summary>Moves the window to the front of the history.</summary>
    void SlideWindow()
    {
        decodeBuffer.AsSpan(historyPos - DecBufLen, DecBufLen).CopyTo(decodeBuffer);
        historyPos = DecBufLen;
    }

    /// <summary>
    /// Rotates the window so that its byte at circular position 0 becomes the oldest: after a reset an offset
    /// reaching behind the new data lands where a circular window restarted at 0 would put it.
    /// </summary>
    void RestartWindow()
    {
        int p = decodeBufferPos;
        decodeBufferPos = 0;
        if (p == 0) return;
        int moved = DecBufLen - p;
        if (HistoryLen - historyPos < moved) SlideWindow();
        decodeBuffer.AsSpan(historyPos - DecBufLen, moved).CopyTo(decodeBuffer.AsSpan(historyPos));
        historyPos += moved;
    }

    /// <summary>
    /// Decodes into decodeBuffer from <paramref name="op"/> up to <paramref name="limit"/> and returns where
    /// it stopped: at the limit, or earlier when the input ran out. <paramref name="caller"/> is the
    /// caller's buffer for this stretch, whose bytes a zero offset repeats.
    /// </summary>
    int Decode(Stream source, int op, int limit, ReadOnlySpan<byte> caller)
    {
        for (; ; )
        {
            switch (phase)
            {
                default:
                {
                    op = DecodeFast(source, op, limit, caller);
                    if (phase != DecodePhase.ReadToken) continue;
                    if (op == limit) return op;
                    if (!TakeByte(source, out byte token)) return op;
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
                    if (!ReadLengthExtension(source, ref litLen)) return op;
                    phase = DecodePhase.CopyLiteral;
                    continue;
                case DecodePhase.CopyLiteral:
                    while (litLen > 0)
                    {
                        int n = Math.Min(litLen, limit - op);
                        if (n == 0) return op;
                        int got = TakeBytes(source, decodeBuffer.AsSpan(op, n));
                        if (got == 0) return op;
                        op += got;
                        litLen -= got;
                    }
                    // Set before the early return: a read that stops right here must resume at the offset.
                    phase = DecodePhase.ReadOffset;
                    if (op == limit) return op;
                    continue;
                case DecodePhase.ReadOffset:
                    if (!TakeOffset(source)) return op;
                    phase = matLen == 19 ? DecodePhase.ReadExMatchLength : DecodePhase.CopyMatch;
                    continue;
                case DecodePhase.ReadExMatchLength:
                    if (!ReadLengthExtension(source, ref matLen)) return op;
                    phase = DecodePhase.CopyMatch;
                    continue;
                case DecodePhase.CopyMatch:
                {
                    int n = Math.Min(matLen, limit - op);
                    CopyMatch(op, n, matDst, limit, caller);
                    op += n;
                    matLen -= n;
                    if (matLen == 0) phase = DecodePhase.ReadToken;
                    if (op == limit) return op;
                    continue;
                }
            }
        }
    }

    /// <summary>
    /// Decodes whole sequences while they lie complete in the input buffer and fit below the limit; on any
    /// shortage it stores the state of the step it stopped at, so the step-wise decoder resumes exactly there.
    /// </summary>
    unsafe int DecodeFast(Stream source, int start, int limit, ReadOnlySpan<byte> caller)
    {
        // Pointers keep the loop free of index widening; the arrays are fields and never replaced.
        fixed (byte* hist = decodeBuffer, inb = inputBuffer)
        {
            byte* op = hist + start;
            byte* olim = hist + limit;
            byte* ip = inb + inBufPos;
            byte* iend = inb + inBufEnd;
            for (; ; )
            {
                if (iend - ip < FastInputMargin)
                {
                    inBufPos = (int)(ip - inb);
                    bool more = TopUp(source);
                    ip = inb + inBufPos;
                    iend = inb + inBufEnd;
                    if (!more || iend - ip < FastInputMargin) return (int)(op - hist);
                }
                if (op == olim)
                {
                    inBufPos = (int)(ip - inb);
                    return limit;
                }

                uint token = *ip++;
                int lit = (int)(token >> 4);
                int mat = (int)(token & 15) + 4;

                if (lit == 15 && !ExtendInBuffer(ref ip, iend, ref lit))
                    return Stop(DecodePhase.ReadExLiteralLength, (int)(ip - inb), (int)(op - hist), lit, mat);
                if (lit > iend - ip || lit > olim - op)
                    return Stop(DecodePhase.CopyLiteral, (int)(ip - inb), (int)(op - hist), lit, mat);
                // ip + 16 stays within the input's spare room and op + 16 within the history's, whatever lit is.
                Copy16(ip, op);
                if (lit > Step)
                {
                    Copy16(ip + Step, op + Step);
                    if (lit > 2 * Step) Unsafe.CopyBlockUnaligned(op + 2 * Step, ip + 2 * Step, (uint)(lit - 2 * Step));
                }
                ip += lit;
                op += lit;

                if (iend - ip < 2) return Stop(DecodePhase.ReadOffset, (int)(ip - inb), (int)(op - hist), 0, mat);
                int off = ip[0] | (ip[1] << 8);
                ip += 2;
                if (mat == 19 && !ExtendInBuffer(ref ip, iend, ref mat))
                {
                    matDst = off;
                    return Stop(DecodePhase.ReadExMatchLength, (int)(ip - inb), (int)(op - hist), 0, mat);
                }
                if (mat > olim - op)
                {
                    matDst = off;
                    return Stop(DecodePhase.CopyMatch, (int)(ip - inb), (int)(op - hist), 0, mat);
                }

                // op - off is at least hist + 1: op never drops below the window's length, off stays under it.
                byte* ms = op - off;
                if (off >= Step)
                {
                    // Each step reads only bytes written before it; the last may run 15 bytes past the match.
                    Copy16(ms, op);
                    for (int i = Step; i < mat; i += Step) Copy16(ms + i, op + i);
                }
                else if (off >= 8)
                {
                    for (int i = 0; i < mat; i += 8) Unsafe.WriteUnaligned(op + i, Unsafe.ReadUnaligned<ulong>(ms + i));
                }
                else if (off != 0)
                {
                    for (int i = 0; i < mat; i++) op[i] = ms[i];
                }
                else
                {
                    CopyMatch((int)(op - hist), mat, 0, limit, caller);
                }
                op += mat;
            }
        }
    }

    int Stop(DecodePhase at, int p, int op, int lit, int mat)
    {
        inBufPos = p;
        phase = at;
        litLen = lit;
        matLen = mat;
        return op;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void Copy16(byte* from, byte* to) => Vector128.Store(Vector128.Load(from), to);

    static unsafe bool ExtendInBuffer(ref byte* p, byte* end, ref int length)
    {
        while (p < end)
        {
            byte b = *p++;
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
        if (inBufPos != 0)
        {
            inputBuffer.AsSpan(inBufPos, avail).CopyTo(inputBuffer);
            inBufPos = 0;
            inBufEnd = avail;
        }
        int got = ReadInput(source, inputBuffer.AsSpan(inBufEnd, InBufLen - inBufEnd));
        inBufEnd += got;
        return got > 0;
    }

    /// <summary>Copies <paramref name="n"/> match bytes at distance <paramref name="off"/> to
    /// <paramref name="op"/>; a zero distance keeps the caller's own bytes at those places.</summary>
    void CopyMatch(int op, int n, int off, int limit, ReadOnlySpan<byte> caller)
    {
        if (n == 0) return;
        if (off == 0)
        {
            caller.Slice(caller.Length - (limit - op), n).CopyTo(decodeBuffer.AsSpan(op));
            return;
        }
        int from = op - off;
        if (off >= n)
        {
            decodeBuffer.AsSpan(from, n).CopyTo(decodeBuffer.AsSpan(op));
            return;
        }
        // Overlapping run: the repeated pattern doubles with every copy.
        while (n > 0)
        {
            int k = Math.Min(n, op - from);
            decodeBuffer.AsSpan(from, k).CopyTo(decodeBuffer.AsSpan(op));
            op += k;
            n -= k;
        }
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
        b = inputBuffer[inBufPos++];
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
                inputBuffer[0] = inputBuffer[inBufPos];
                inBufPos = 0;
                inBufEnd = 1;
                int got = ReadInput(source, inputBuffer.AsSpan(1, InBufLen - 1));
                if (got == 0) return false;
                inBufEnd += got;
            }
            avail = inBufEnd - inBufPos;
        }
        matDst = inputBuffer[inBufPos] | (inputBuffer[inBufPos + 1] << 8);
        inBufPos += 2;
        return true;
    }

    /// <summary>Copies up to dest.Length literal bytes; fewer only when the input runs short.</summary>
    int TakeBytes(Stream source, Span<byte> dest)
    {
        int buffered = inBufEnd - inBufPos;
        if (buffered >= dest.Length)
        {
            inputBuffer.AsSpan(inBufPos, dest.Length).CopyTo(dest);
            inBufPos += dest.Length;
            return dest.Length;
        }
        int done = 0;
        if (buffered > 0)
        {
            inputBuffer.AsSpan(inBufPos, buffered).CopyTo(dest);
            inBufPos = inBufEnd;
            done = buffered;
        }
        int rest = dest.Length - done;
        if (rest >= InBufLen) return done + ReadInput(source, dest[done..]);
        if (!Refill(source)) return done;
        int k = Math.Min(rest, inBufEnd - inBufPos);
        inputBuffer.AsSpan(inBufPos, k).CopyTo(dest[done..]);
        inBufPos += k;
        return done + k;
    }

    bool Refill(Stream source)
    {
        int got = ReadInput(source, inputBuffer.AsSpan(0, InBufLen));
        if (got == 0) return false;
        inBufPos = 0;
        inBufEnd = got;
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
