using Engine;

/// <summary>
/// Would hide the visible windows with the space key and bring them back with the next press; it removes itself
/// as soon as it wakes, so shipped builds never act on it.
/// </summary>
public class CheatsHotkeys : Component
{
    readonly List<Window> _windows = new(10);

    protected override void OnWake() => EngineObject.Destroy(this);

    protected override void OnUpdate()
    {
        if (!Input.WasPressed(Key.Space)) return;
        var manager = G.Instance?.Windows;
        if (manager is null) return;
        if (_windows.Count == 0)
        {
            _windows.AddRange(manager.GetVisibleStack());
            foreach (var w in _windows) w.Hide();
            return;
        }
        if (!manager.HasAnyVisible())
            foreach (var w in _windows) w.Show();
        _windows.Clear();
    }
}
