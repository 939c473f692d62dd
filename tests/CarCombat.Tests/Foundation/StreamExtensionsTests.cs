/*
 * Checks the stream helpers in Extensions: telling a full disk from other I/O errors, copying
 * between streams, and replacing a MemoryStream's contents. Two small streams make the copy
 * strategy visible: PipeStream claims it cannot seek, and RecordingStream logs the size of each
 * array write. Wrapping sources in BufferedStream hides their MemoryStream type, so the general
 * copy path can be compared with the one for memory sources. The tests share no fields and can run
 * beside other classes.
 */
namespace CarCombat.Tests.Foundation;

[Collection(CarCombat.Tests.Foundation.NoSharedStateCollection.Name)]
public class StreamExtensionsTests
{
    /// <summary>
    /// The 0x8007 values carry a Win32 code in their low word: 0x70 is 112 and 0x27 is 39. Bare 112
    /// and 39 are refused, so the whole value has to match. 0x80070070 counts on Unix too, while
    /// errno 28 counts there and not on Windows.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070070), false, true)]
    [InlineData(unchecked((int)0x80070027), false, true)]
    [InlineData(unchecked((int)0x80070005), false, false)]
    [InlineData(unchecked((int)0x80070070), true, true)]
    [InlineData(28, true, true)]
    [InlineData(122, true, true)]
    [InlineData(28, false, false)]
    [InlineData(13, true, false)]
    [InlineData(39, true, false)]
    [InlineData(112, true, false)]
    [InlineData(112, false, false)]
    public void Storage_full_codes(int hresult, bool unix, bool full) =>
        Assert.Equal(full, Extensions.IsStorageFullCode(hresult, unix, bsdErrno: false));

    [Fact]
    public void Quota_errno_differs_on_bsd_systems()
    {
        Assert.True(Extensions.IsStorageFullCode(69, unix: true, bsdErrno: true));
        // 122 is accepted above with bsdErrno false, so the flag has to replace the quota number
        // with 69, not merely add 69 to the list.
        Assert.False(Extensions.IsStorageFullCode(122, unix: true, bsdErrno: true));
    }

    [Fact]
    public void Simulated_and_real_full_storage_are_recognised()
    {
        var simulated = Assert.Throws<IOException>(Extensions.SimulateStorageFullException);
        Assert.Equal("Pretending that storage is full!", simulated.Message);
        Assert.True(simulated.IsStorageFullException());
        Assert.False(new IOException("denied", unchecked((int)0x80070005)).IsStorageFullException());

        // This device exists on Linux and fails writes with "no space left". Elsewhere the test
        // ends here, having checked the simulated exception.
        if (!File.Exists("/dev/full")) return;
        var real = Assert.ThrowsAny<IOException>(() =>
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the failing write
            // reaches the device inside the lambda.
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            full.Write(new byte[64]);
            full.Flush();
        });
        Assert.True(real.IsStorageFullException());
    }

    /// <summary>A source that cannot seek, so copies take fixed chunks.</summary>
    sealed class PipeStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }

    sealed class RecordingStream : MemoryStream
    {
        public List<int> Writes { get; } = new();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Logged before the write and without a test for zero, so empty writes show up in the
            // list.
            Writes.Add(count);
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void Chunked_copy_uses_8_KiB_or_the_rest_of_a_seekable_source()
    {
        var data = new byte[20_000];
        new Random(2).NextBytes(data);

        var fromPipe = new RecordingStream();
        // The cast makes the argument's static type Stream, so overload resolution cannot favour a
        // MemoryStream destination.
        Assert.Equal(20_000, Extensions.CopyToEx(new BufferedStream(new PipeStream(data)), (Stream)fromPipe));
        // Two full chunks take 16,384 bytes and leave 3,616. The closing 0 is the empty read at
        // the end of the source, which is still passed on to Write.
        Assert.Equal([8192, 8192, 3616, 0], fromPipe.Writes);
        Assert.Equal(data, fromPipe.ToArray());

        // Starting at 19,000 of 20,000 leaves 1,000 bytes, less than a chunk, so one data write is
        // expected before the empty one.
        var seekable = new BufferedStream(new MemoryStream(data)) { Position = 19_000 };
        var small = new RecordingStream();
        Assert.Equal(1000, Extensions.CopyToEx(seekable, (Stream)small));
        Assert.Equal([1000, 0], small.Writes);

        var atEnd = new RecordingStream();
        Assert.Equal(0, Extensions.CopyToEx(new BufferedStream(new MemoryStream(data)) { Position = 20_000 }, (Stream)atEnd));
        Assert.Equal([0], atEnd.Writes);
    }

    [Fact]
    public void Memory_source_is_written_once_and_keeps_its_position()
    {
        // Position 2 of 5 leaves three bytes. They go out in a single write with no empty write
        // after it, and the source is not advanced.
        var src = new MemoryStream([1, 2, 3, 4, 5]) { Position = 2 };
        var dest = new RecordingStream();
        Assert.Equal(3, src.CopyToEx((Stream)dest));
        Assert.Equal(2, src.Position);
        Assert.Equal([3], dest.Writes);
        Assert.Equal(new byte[] { 3, 4, 5 }, dest.ToArray());
    }

    [Fact]
    public void Memory_destination_is_filled_behind_its_position_without_moving_it()
    {
        var dest = new MemoryStream();
        dest.Write([9, 9]);
        Assert.Equal(4, new BufferedStream(new MemoryStream([1, 2, 3, 4])).CopyToEx(dest));
        // The copied bytes occupy offsets 2 to 5 and the length grows to 6, but the position stays
        // at 2, so a further Write would overwrite them.
        Assert.Equal(2, dest.Position);
        Assert.Equal(new byte[] { 9, 9, 1, 2, 3, 4 }, dest.ToArray());

        var fromPipe = new MemoryStream();
        Assert.Equal(3, new BufferedStream(new PipeStream([7, 8, 9])).CopyToEx(fromPipe));
        Assert.Equal(new byte[] { 7, 8, 9 }, fromPipe.ToArray());
    }

    [Fact]
    public void SetData_replaces_contents_and_rewinds()
    {
        var ms = new MemoryStream([1, 2, 3, 4, 5, 6]);
        // Offset 1 and count 2 pick 11 and 12 out of the four bytes. ToArray then proves that the
        // length shrank from 6 to 2 and no old tail remains.
        ms.SetData([10, 11, 12, 13], 1, 2);
        Assert.Equal(0, ms.Position);
        Assert.Equal(new byte[] { 11, 12 }, ms.ToArray());
    }
}
