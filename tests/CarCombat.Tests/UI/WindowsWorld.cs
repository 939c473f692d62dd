/*
 * Provides the window types and the base fixture for the window tests. The constructor points
 * resources at the repository assets, captures the log, creates and initialises the window
 * manager, then registers a template for each test type. Tests show windows through the manager
 * and read the results through the helpers here. Host, log and resource root are released in
 * Dispose, which a failed setup also calls.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Platform;

namespace CarCombat.Tests.UI;

public class LobbyWindow : ParameterlessWindow { }

public class OtherLobbyWindow : ParameterlessWindow { }

public class CounterWindow : ParameterlessWindow
{
    /// <summary>
    /// A smaller ZOrder is drawn further on top, so this window covers those that keep the
    /// inherited value.
    /// </summary>
    public override int ZOrder => -4;
}

public class PopupWindow : ParameterlessWindow
{
    public override bool NeedShowBackground => true;
}

public class DeepPopupWindow : ParameterlessWindow
{
    public override bool NeedShowBackground => true;
    /// <summary>
    /// The larger value puts this window beneath those with the inherited ZOrder, even though it
    /// asks for a background.
    /// </summary>
    public override int ZOrder => 3;
}

public class ClosablePopupWindow : ParameterlessWindow
{
    public override bool NeedShowBackground => true;
    public override bool CanBeClosedByBackground => true;
}

/// <summary>Records its hooks and events in one list, so their order shows.</summary>
public class TracedWindow : ParameterWindow<int>
{
    public readonly List<string> Trace = new();

    protected override void OnInit()
    {
        Trace.Add("init");
        // OnShow is also a method of this class, so the plain name would bind to the method and
        // not to the event. Going through a Window reference reaches the events.
        Window self = this;
        self.OnShow += _ => Trace.Add("OnShow");
        self.OnHide += _ => Trace.Add("OnHide");
        self.OnClose += _ => Trace.Add("OnClose");
        self.OnAfterClose += _ => Trace.Add("OnAfterClose");
    }

    protected override void OnShowed() => Trace.Add("showed");
    protected override void OnHided() => Trace.Add("hided");
    protected override void OnShow(int argument) => Trace.Add("args " + argument);
}

/// <summary>
/// A headless host with the shipped "Main/Windows" manager, initialised, plus window templates of the test types.
/// Frames are 1/60 s.
/// </summary>
public class WindowsWorld : IDisposable
{
    protected readonly HeadlessHost Host = new(new HostOptions { Width = 540, Height = 960 });
    protected readonly WindowsController Windows;
    protected readonly Engine.Platform.LogCapture Log;

    protected WindowsWorld()
    {
        // The root must be set before the manager is created, because its prefab is loaded by a
        // path under that root.
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Log = PlatformLog.Capture();
        try
        {
            Windows = Assets.CreateImmortal<WindowsController>("Main/Windows");
            Windows.Init();
        }
        catch
        {
            // When a constructor throws, the caller gets no object to dispose, so the host, log
            // and static root are released here. Dispose is virtual: an override can run before
            // the derived constructor's body has, and must cope with that.
            Dispose();
            throw;
        }
        AddTemplate<LobbyWindow>();
        AddTemplate<OtherLobbyWindow>();
        AddTemplate<CounterWindow>();
        AddTemplate<PopupWindow>();
        AddTemplate<ClosablePopupWindow>();
        AddTemplate<DeepPopupWindow>();
        AddTemplate<TracedWindow>();
    }

    /// <summary>
    /// The extra text lands straight after the last component, so it must begin with a comma. In
    /// this raw string only double braces insert values; single braces are JSON.
    /// </summary>
    protected static string TemplateJson<T>(string extra = "") where T : Window =>
        $$"""
        { "name": "{{typeof(T).Name}}", "components": [
            { "type": "Engine.UI.RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1] } },
            { "type": "{{typeof(T).FullName}}" } {{extra}} ] }
        """;

    /// <summary>
    /// Inserting at index 0 puts the newest template first, so one added by a test stands ahead of
    /// an earlier one for the same type.
    /// </summary>
    protected void AddTemplate<T>(string extra = "") where T : Window =>
        Windows.AvailableWindows.Insert(0, Templates.FromJson(TemplateJson<T>(extra)).GetComponent<T>()!);

    /// <summary>A template whose window slides in and out with the shipped window clips.</summary>
    protected void AddAnimatedTemplate<T>() where T : Window =>
        AddTemplate<T>("""
            , { "type": "Engine.Animation.Animator", "fields": { "Controller": { "asset": "UI/Animations/Window" }, "UpdateMode": "UnscaledTime" } },
              { "type": "WindowAnimationSettings", "fields": { "openAnimation": "Left", "closeAnimation": "Right" } }
            """);

    protected BackgroundController Background => Windows.GetComponentInChildren<BackgroundController>(true)!;

    protected Engine.UI.RectTransform BackgroundRect => Background.GetComponent<Engine.UI.RectTransform>()!;

    /// <summary>
    /// Gives type names in the order of the visible stack, bottom window first.
    /// </summary>
    protected List<string> VisibleNames()
    {
        var names = new List<string>();
        foreach (var w in Windows.GetVisibleStack()) names.Add(w.GetType().Name);
        return names;
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        // The resource root is static and would otherwise carry over into the next test.
        Resources.SetRoot(null);
    }
}
