using System.Diagnostics;
using Engine;
using Engine.Platform;

namespace KYV
{
    /// <summary>
    /// Access to a component that already stands in a loaded scene. The first one found is cached and
    /// kept across scene loads; nothing is ever created, and while none exists every read searches again.
    /// </summary>
    public abstract class Singleton<T> : Component where T : Singleton<T>
    {
        static T? _instance;
        // The loop the instance was found in: a new loop (a new host in tests) starts the search over.
        static EngineLoop? _loop;

        public static T? Instance
        {
            get
            {
                var loop = EngineLoop.Current;
                if (!EngineObject.IsNone(_instance) && _loop == loop) return _instance;
                _instance = Scenes.FindFirst<T>();
                _loop = loop;
                if (_instance is not null) Scenes.Keep(_instance.SceneObject);
                return _instance;
            }
        }
    }
}

/// <summary>
/// A component that creates itself on first use, on a new object "TypeName (singleton)" kept across
/// scene loads. It is made at most once, even when first read from two threads.
/// </summary>
public abstract class LazySingleton<T> : Component where T : LazySingleton<T>, new()
{
    static readonly Lazy<T> LazyInstance = new(CreateSingleton, LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => LazyInstance.Value;

    static T CreateSingleton()
    {
        var obj = new SceneObject(typeof(T).Name + " (singleton)");
        Scenes.Keep(obj);
        return obj.AddComponent<T>();
    }
}

/// <summary>Prefixes a settings asset's resource path with a folder.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptableSingletonFolderAttribute : Attribute
{
    public string folder;

    public ScriptableSingletonFolderAttribute(string folder) => this.folder = folder;
}

/// <summary>
/// A settings asset loaded from the resources on first use, at "TypeName" (or "folder/TypeName").
/// A missing asset gives none with a warning, and the next read tries again.
/// </summary>
public abstract class SettingsAssetSingleton<T> : SettingsAsset where T : SettingsAssetSingleton<T>
{
    const long SlowLoadMilliseconds = 500;

    static T? _instance;

    public static string PathName()
    {
        var attribute = (ScriptableSingletonFolderAttribute?)Attribute.GetCustomAttribute(typeof(T), typeof(ScriptableSingletonFolderAttribute));
        return attribute is null
            ? typeof(T).Name
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", attribute.folder, typeof(T).Name);
    }

    public static T? Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            string path = PathName();
            PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Loading {0}'s singleton at {1} ", typeof(T).Name, " instance at " + path));
            var watch = Stopwatch.StartNew();
            _instance = Resources.Load<T>(path);
            watch.Stop();
            if (_instance is null)
                PlatformLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't load singleton at {0}", path));
            if (watch.ElapsedMilliseconds > SlowLoadMilliseconds)
                PlatformLog.Warning("Singleton " + path + " took " + watch.ElapsedMilliseconds + " milliseconds to create.");
            return _instance;
        }
    }

    public static bool HasAsset
    {
        get
        {
            _instance ??= Resources.Load<T>(PathName());
            return _instance is not null;
        }
    }

    public static void Refresh() => _instance = null;
}
