namespace vantrel;

public enum MetaSyncContextOpts
{
    NONE = 0,
    USE_MASK = 1,
}

[Flags]
public enum MetaSyncFieldOpts
{
    NONE = 0,
    SKIP_NOT_IN_MASK = 1,
    SKIP_OPTIONAL = 2,
}

/// <summary>Makes a new record for a class id, or none for an id it does not know.</summary>
public delegate IMetaStruct? MetaFactory(uint classId);

/// <summary>Direction and stream of one record operation; small and passed by value.</summary>
public struct MetaSyncContext
{
    public bool is_read;
    public IDataReader? reader;
    public IDataWriter? writer;
    public MetaFactory? factory;
    public MetaSyncContextOpts opts;

    public static MetaSyncContext NewForRead(MetaFactory? factory, IDataReader reader, MetaSyncContextOpts opts) =>
        new() { is_read = true, reader = reader, factory = factory, opts = opts };

    public static MetaSyncContext NewForWrite(IDataWriter writer, MetaSyncContextOpts opts) =>
        new() { is_read = false, writer = writer, opts = opts };

    public readonly bool CanReadField(MetaSyncFieldOpts opts) => is_read && (opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) == 0;

    public readonly bool CanWriteField(MetaSyncFieldOpts opts) => !is_read && (opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) == 0;

    public readonly bool IsMaskUsed() => (opts & MetaSyncContextOpts.USE_MASK) != 0;
}
