/*
 * Carries the outcome of a save or load as a value instead of an exception: a code, a description
 * for failures and a byte count for success. The implicit conversions let a result be compared
 * directly with a code or a number.
 */
using System.Globalization;

public enum PersistCode
{
    /// <summary>
    /// Being zero, it makes default(PersistError) read as a success of 0 bytes.
    /// </summary>
    OK = 0,
    DATA_ERR = 1,
    IO_ERR = 2,
    IO_ERR_DISK_FULL = 3,
    NO_FILE = 4,
    NOT_READY = 5,
    NO_SECRET = 6,
}

/// <summary>The outcome of one save-file operation; <see cref="Bytes"/> is the plaintext length on success.</summary>
public readonly struct PersistError
{
    public PersistCode Code { get; }
    public string? Description { get; }
    public long Bytes { get; }

    public PersistError(PersistCode code, string? description = null, long bytes = 0)
    {
        Code = code;
        Description = description;
        // A length passed along with a failure code is dropped.
        Bytes = code == PersistCode.OK ? bytes : 0;
    }

    public static PersistError Ok(long bytes) => new(PersistCode.OK, null, bytes);

    public bool IsOk() => Code == PersistCode.OK;

    public static implicit operator PersistCode(PersistError e) => e.Code;
    public static implicit operator int(PersistError e) => (int)e.Code;

    public override string ToString() =>
        Code == PersistCode.OK
            ? Code + ", " + Bytes.ToString(CultureInfo.InvariantCulture) + " bytes"
            : Code + "(" + Description + ")";
}
