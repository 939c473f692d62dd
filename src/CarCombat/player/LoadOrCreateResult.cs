/// <summary>
/// Pairs a NEW or LOAD status with a PersistError in an immutable value; a default instance has
/// status 0, matching neither name.
/// </summary>
public enum LoadOrCreateStatus
{
    NEW = 1,
    LOAD = 2,
}

public readonly struct LoadOrCreateResult
{
    public LoadOrCreateStatus Status { get; }
    public PersistError PersistError { get; }

    public LoadOrCreateResult(LoadOrCreateStatus status, PersistError persistError)
    {
        Status = status;
        PersistError = persistError;
    }

    public override string ToString() => Status + ": " + PersistError;
}
