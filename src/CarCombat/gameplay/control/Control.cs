/*
 * Holds the active flag and passes hold events on to subscribers; derived controls override the
 * direction, distance and update hooks, which do nothing by default.
 */
using System.Numerics;

/// <summary>Base of everything that drives a car: activity and hold events.</summary>
public abstract class Control
{
    public bool IsActive { get; private set; }

    public event Action? OnHoldStart;
    public event Action? OnHoldEnd;
    public event Action<bool>? OnChangeActiveState;

    public virtual Vector3 Direction => Vector3.Zero;
    public virtual float NormalizedDistance => 0f;

    public virtual void Update(float deltaTime) { }
    public virtual void Close() { }

    public void SetActive(bool isActive)
    {
        // Stored before the event, so listeners that read IsActive see the new state.
        IsActive = isActive;
        OnChangeActiveState?.Invoke(isActive);
    }

    protected void OnHoldStartHandler() => OnHoldStart?.Invoke();
    protected void OnHoldEndHandler() => OnHoldEnd?.Invoke();
}
