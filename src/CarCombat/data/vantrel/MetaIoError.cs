namespace vantrel;

/// <summary>Result of every reader and writer operation.</summary>
public enum MetaIoError
{
    NONE = 0,
    NO_SPACE_LEFT_IN_ARRAY = 1,
    HAS_LEFT_SPACE = 2,
    ARRAY_STACK_IS_EMPTY = 3,
    FAIL_READ = 4,
    TYPE_DONT_MATCH = 5,
    DATA_MISSING = 7,
    GENERIC = 10,
}

/// <summary>Carries a failed reader or writer code out of a record sync.</summary>
public sealed class MetaException : Exception
{
    public readonly MetaIoError err;

    public MetaException(MetaIoError err) => this.err = err;
}

/// <summary>A malformed MessagePack value: an unknown first byte, or a number or length cut short.</summary>
public sealed class MsgPackFormatException : Exception
{
    public MsgPackFormatException(string message) : base(message) { }
}
