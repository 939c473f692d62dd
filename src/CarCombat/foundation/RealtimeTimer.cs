/// <summary>A deadline on the web-corrected clock that fires <see cref="OnCompleted"/> once when ticked past it.</summary>
[Serializable]
public class RealtimeTimer
{
    public Action? OnCompleted;
    public bool IsCompleted;

    DateTime _targetTime;

    public RealtimeTimer(DateTime targetTime) => _targetTime = targetTime;

    /// <summary>Seconds until the target; negative once it has passed.</summary>
    public double RemainingTime => (_targetTime.ToUniversalTime() - NetTime.Instance.Time.ToUniversalTime()).TotalSeconds;

    public void Tick()
    {
        if (IsCompleted || RemainingTime >= 0) return;
        IsCompleted = true;
        OnCompleted?.Invoke();
    }

    public void SetTargetTime(DateTime targetTime)
    {
        _targetTime = targetTime;
        IsCompleted = false;
    }

    public void Reset() => IsCompleted = false;

    public void UpdateDesiredTime() => IsCompleted = false;

    public void Complete()
    {
        IsCompleted = true;
        OnCompleted?.Invoke();
    }

    public void ReduceTime(double time) => _targetTime = _targetTime.AddSeconds(-time);
}
