/*
 * Gives resource tests a headless host and a private directory set as the global resource root.
 * The constructor creates the directory before pointing Resources at it; subclasses then write
 * files and step frames through the host until loading tasks end. Since the root is static state,
 * Dispose must run to clear it.
 */
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Foundation;

/// <summary>A headless host over a throw-away resource root that tests fill with files.</summary>
public class ResourceFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "carcombat-res-" + Guid.NewGuid().ToString("N"));

    protected ResourceFixture()
    {
        Directory.CreateDirectory(Root);
        Resources.SetRoot(Root);
    }

    public static string RepoAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? ".", "assets");
        }
    }

    protected void WriteFile(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        // Drops cached results, so rewriting a path mid-test makes the next load see the new text.
        Resources.ClearCache();
    }

    /// <summary>Steps frames until the task ends; its result, or its exception rethrown.</summary>
    protected T Complete<T>(Task<T> task)
    {
        Host.RunUntil(() => task.IsCompleted, 600);
        return task.GetAwaiter().GetResult();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Resources.SetRoot(null);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
