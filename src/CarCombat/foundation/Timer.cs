/// <summary>
/// A countdown in seconds that its owner ticks with the scaled frame time. It completes once the
/// remaining time drops strictly below zero, so a timer at exactly 0 is still running.
/// </summary>
public class Timer
{
    float _desiredTime;
    float _remainingTime;

    public Timer(float desiredTime) : this(desiredTime, desiredTime) { }

    public Timer(float desiredTime, float remainingTime)
    {
        _desiredTime = desiredTime;
        _remainingTime = remainingTime;
    }

    public float DesiredTime => _desiredTime;

    public float RemainingTime => MathF.Max(0f, _remainingTime);

    public bool IsCompleted => _remainingTime < 0f;

    /// <summary>Share of the time gone, in [0, 1]; a timer without duration counts as done.</summary>
    public float Progress => _desiredTime <= 0f ? 1f : Math.Clamp(1f - RemainingTime / _desiredTime, 0f, 1f);

    public void Tick(float deltaTime) => _remainingTime -= deltaTime;

    public void Reset() => _remainingTime = _desiredTime;

    public void Reset(float time) => Reset(time, time);

    public void Reset(float desired, float remaining)
    {
        _desiredTime = desired;
        _remainingTime = remaining;
    }

    public void SetDesiredTime(float time, bool clampRemainingTime)
    {
        _desiredTime = time;
        if (clampRemainingTime) _remainingTime = Math.Clamp(RemainingTime, 0f, MathF.Max(0f, time));
    }
}

/// <summary>A countdown whose duration is drawn from [min, max] with the global random generator.</summary>
[Serializable]
public class RandomRangeTimer
{
    float _minDesiredTime;
    float _maxDesiredTime;
    float _desiredTime;
    float _remainingTime;

    public RandomRangeTimer(float minTime, float maxTime)
    {
        _minDesiredTime = minTime;
        _maxDesiredTime = maxTime;
        _desiredTime = GetRandomDesiredTime();
        _remainingTime = _desiredTime;
    }

    public bool IsCompleted => _remainingTime < 0f;

    public void Tick(float deltaTime) => _remainingTime -= deltaTime;

    /// <summary>Draws a new duration; the running countdown keeps going until <see cref="Reset"/>.</summary>
    public void RandomizeDesiredTime() => _desiredTime = GetRandomDesiredTime();

    public float GetRandomDesiredTime() => Engine.Rng.Range(_minDesiredTime, _maxDesiredTime);

    public void Reset() => _remainingTime = _desiredTime;
}

/// <summary>A deadline on the unscaled clock that fires <see cref="OnCompleted"/> once, or over and over when repeatable.</summary>
[Serializable]
public class SimpleTimer
{
    public Action? OnCompleted;
    public bool IsCompleted;

    bool _needRepeat;
    float _timer;
    float _desiredTime;

    public SimpleTimer(float timer)
    {
        _timer = timer;
        StartOver();
    }

    public float RemainingTime => Math.Clamp(_desiredTime - Now, 0f, float.MaxValue);

    public float DesiredTime => _desiredTime;

    static float Now => (float)Engine.Time.RealTime;

    public void Tick()
    {
        if (IsCompleted || Now <= _desiredTime) return;
        IsCompleted = true;
        OnCompleted?.Invoke();
        if (_needRepeat) StartOver();
    }

    public SimpleTimer Reset()
    {
        StartOver();
        return this;
    }

    public void UpdateDesiredTime() => StartOver();

    public SimpleTimer SetRepeatable(bool state)
    {
        _needRepeat = state;
        return this;
    }

    public SimpleTimer Complete()
    {
        _desiredTime = Now;
        IsCompleted = true;
        OnCompleted?.Invoke();
        return this;
    }

    public void ReduceTime(float time) => _desiredTime -= time;

    void StartOver()
    {
        _desiredTime = Now + _timer;
        IsCompleted = false;
    }
}

/// <summary>Hands out increasing ids starting at 1.</summary>
public class AutoIncrementIdFactory
{
    uint _currentID;

    public uint NextId() => ++_currentID;

    public uint PeekId() => _currentID;

    /// <summary>Makes sure ids already in use are never handed out again.</summary>
    public void Recognize(uint existing_id)
    {
        if (existing_id > _currentID) _currentID = existing_id;
    }

    public void Reset() => _currentID = 0;
}
