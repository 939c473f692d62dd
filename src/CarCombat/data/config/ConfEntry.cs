using vantrel;

namespace Zentrova.Config;

/// <summary>One bundle entry: where its payload lies, how it is stored, and its record once decoded.</summary>
public class ConfEntry
{
    public const uint FMT_BIN = 0;
    public const uint FMT_LZ4 = 1;
    public const uint FMT_FILE_REF = 2;
    public const uint FMT_LZ4_REF = 3;

    public const byte ST_UNRESOLVED = 0;
    public const byte ST_RESOLVED = 1;
    public const byte ST_MARK_RELEASED = 2;

    public uint format;
    public uint id;
    public uint class_id;
    public long stream_pos;
    public int stream_size;
    public byte status;
    public BaseMetaStruct? record;

    private readonly Func<uint, Type?> class_id2type;

    public ConfEntry(Func<uint, Type?> class_id2type) => this.class_id2type = class_id2type;

    public Type? class_type => class_id2type(class_id);
}
