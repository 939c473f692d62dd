/*
 * Defines the channel that Meta moves records through, one typed call per value, with each outcome
 * returned as a MetaIoError that Meta.ensure turns into an exception.
 */
namespace vantrel;

public interface IDataReader
{
    MetaIoError ReadI8(out sbyte v);
    MetaIoError ReadU8(out byte v);
    MetaIoError ReadI16(out short v);
    MetaIoError ReadU16(out ushort v);
    MetaIoError ReadI32(out int v);
    MetaIoError ReadU32(out uint v);
    MetaIoError ReadU64(out ulong v);
    MetaIoError ReadI64(out long v);
    MetaIoError ReadFloat(out float v);
    MetaIoError ReadBool(out bool v);
    MetaIoError ReadDouble(out double v);
    MetaIoError ReadString(out string v);

    /// <summary>Reads raw bytes into <paramref name="v"/>, reused when large enough; <paramref name="len"/> is the count read.</summary>
    MetaIoError ReadRaw(ref byte[]? v, out int len);

    /// <summary>
    /// Consumes the nil that a masked record carries ahead of its 64-bit field mask.
    /// </summary>
    MetaIoError ReadNil();
    MetaIoError BeginContainer();
    MetaIoError GetContainerSize(out int size);
    MetaIoError EndContainer();
}

public interface IDataWriter
{
    MetaIoError WriteI8(sbyte v);
    MetaIoError WriteU8(byte v);
    MetaIoError WriteI16(short v);
    MetaIoError WriteU16(ushort v);
    MetaIoError WriteI32(int v);
    MetaIoError WriteU32(uint v);
    MetaIoError WriteI64(long v);
    MetaIoError WriteU64(ulong v);
    MetaIoError WriteFloat(float v);
    MetaIoError WriteBool(bool v);
    MetaIoError WriteDouble(double v);
    MetaIoError WriteString(string? v);
    MetaIoError WriteRaw(byte[]? v);
    /// <summary>
    /// Takes the element count before the first element is written; a polymorphic record passes its
    /// field count plus one, for the class id.
    /// </summary>
    MetaIoError BeginContainer(int len);
    MetaIoError EndContainer();
    MetaIoError End();
    MetaIoError WriteNil();
}
