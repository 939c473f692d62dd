/*
 * Turns values into bytes and back for the other tests, with hex strings as the readable form.
 */
using vantrel;

namespace CarCombat.Tests.Data;

/// <summary>Helpers to write values with our writer and to read hand-made bytes with our reader.</summary>
internal static class MsgPackBytes
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    /// <summary>
    /// Fails the test if the delegate reports an error; Flush comes before the copy so that
    /// buffered bytes are included.
    /// </summary>
    public static byte[] Write(Func<MsgPackDataWriter, MetaIoError> write)
    {
        var ms = new MemoryStream();
        var w = new MsgPackDataWriter(ms);
        Assert.Equal(MetaIoError.NONE, write(w));
        w.Flush();
        return ms.ToArray();
    }

    public static MsgPackDataReader Reader(string hex) => new(new MemoryStream(Hex(hex)));

    /// <summary>
    /// Needs no Flush, since the writer passes its bytes on once a top-level value is complete.
    /// </summary>
    public static byte[] Encode<T>(T record) where T : IMetaStruct
    {
        var ms = new MemoryStream();
        Meta.Sync(MetaSyncContext.NewForWrite(new MsgPackDataWriter(ms), MetaSyncContextOpts.NONE), ref record, MetaSyncFieldOpts.NONE);
        return ms.ToArray();
    }

    /// <summary>
    /// Returns the error code instead of throwing; on failure the record keeps the fields read so
    /// far.
    /// </summary>
    public static MetaIoError Decode<T>(byte[] bytes, ref T record) where T : IMetaStruct =>
        Meta.SyncSafe(MetaSyncContext.NewForRead(Zentrova.Autogen.AutogenBundle.Factory, new MsgPackDataReader(new MemoryStream(bytes)), MetaSyncContextOpts.NONE),
            ref record, MetaSyncFieldOpts.NONE);
}
