/*
 * Gives template tests a running host and a private place for their files. The constructor creates
 * a uniquely named temp folder, makes it the resource root, resets the layer names, redirects the
 * platform log into a list and loads an empty scene 0. Dispose undoes the static settings before
 * it drops the host and the folder, so the next test doesn't inherit them.
 */
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Templating;

/// <summary>A headless host with a loaded scene and a fresh resource root that tests write template files into.</summary>
public abstract class TemplateTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "templates-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(LogLevel Level, string Message)> Log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the sink that was in
    /// place before it is replaced.
    /// </summary>
    readonly Action<LogLevel, string>? _previousSink = PlatformLog.Sink;

    protected TemplateTestBase()
    {
        Directory.CreateDirectory(Root);
        Resources.SetRoot(Root);
        Layers.ResetNames();
        PlatformLog.Sink = (level, message) => Log.Add((level, message));
        Host.Loop.Scenes.Register(0, "test", _ => { });
        Host.Loop.Scenes.Load(0);
    }

    protected void Write(string resourcePath, string json)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    protected static Scene ActiveScene => Scenes.Active!;

    public void Dispose()
    {
        PlatformLog.Sink = _previousSink;
        Resources.SetRoot(null);
        Layers.ResetNames();
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
