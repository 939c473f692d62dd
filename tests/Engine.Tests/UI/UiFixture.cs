/*
 * Gives every test case its own host and canvas, since xunit creates a new instance of the test
 * class for each one. The resource root and the default font are static, so the constructor sets
 * them up and Dispose clears them again for the next test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas (no scaler: one canvas unit is one pixel) and helpers to build rects.</summary>
public class UiFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// canvas is created.
    /// </summary>
    protected readonly HeadlessHost Host = new(new HostOptions { Width = 400, Height = 800 });
    protected readonly Canvas Canvas;

    protected UiFixture()
    {
        Resources.SetRoot(AssetsRoot);
        // Drops a default font loaded earlier, so that the next use loads it from the root just
        // set.
        Font.ResetDefault();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public static string AssetsRoot
    {
        get
        {
            // Climbs from the build output until a folder holds the solution file. Above the
            // drive's root Parent is null, and the path falls back to the working directory.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? ".", "assets");
        }
    }

    protected RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent ?? Canvas.Transform);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        if (pivot is { } p) rt.Pivot = p;
        return rt;
    }

    protected T With<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    public virtual void Dispose()
    {
        Resources.SetRoot(null);
        Font.ResetDefault();
        Host.Dispose();
    }
}
