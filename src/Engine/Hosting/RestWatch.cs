using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Tells a host when its screen is still: the player has done nothing (no pointer moved or held, no key held, no
/// scroll, resize or focus change) and the loop's <see cref="Activity"/> reported nothing for a moment. A still
/// screen is drawn at a low rate; the first input or activity ends it at once.
/// </summary>
public sealed class RestWatch
{
    /// <summary>Seconds without input or activity before the screen counts as still.</summary>
    public const double RestAfterSeconds = 1.0;

    double _activeAt = double.NegativeInfinity, _now;
    Vector2 _lastPointer;
    bool _started;

    /// <summary>True while nothing has happened for <see cref="RestAfterSeconds"/>.</summary>
    public bool Resting { get; private set; }

    /// <summary>Something the loop does not see happened (a resize, a focus change, a scroll): wake now.</summary>
    public void Wake()
    {
        _activeAt = _now;
        Resting = false;
    }

    /// <summary>After each frame, at <paramref name="now"/> seconds: takes the loop's activity and looks at its input.</summary>
    public void AfterFrame(EngineLoop loop, double now)
    {
        _now = now;
        var input = loop.Input;
        bool active = loop.Activity.Take() | !_started || input.PointerHeld || input.PointerPosition != _lastPointer;
        _started = true;
        _lastPointer = input.PointerPosition;
        for (int k = 1; k < (int)Key.Count && !active; k++) active = input.IsHeld((Key)k);
        if (active) _activeAt = now;
        Resting = now - _activeAt > RestAfterSeconds;
    }
}
