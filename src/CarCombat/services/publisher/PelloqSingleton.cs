using Engine;

namespace Pelloq.Internal.Scripts;

/// <summary>The layer's singleton: the first live component of the type in the loaded scenes, none when there is none.</summary>
public abstract class PelloqSingleton<T> : Component where T : PelloqSingleton<T>
{
    static T? _instance;
    static EngineLoop? _loop;

    public static T? Instance
    {
        get
        {
            if (!EngineLoop.IsRunning) return null;
            var loop = EngineLoop.Current;
            if (_instance.IsAlive() && _loop == loop) return _instance;
            _instance = loop.Scenes.FindFirst<T>();
            _loop = loop;
            return _instance;
        }
    }
}
