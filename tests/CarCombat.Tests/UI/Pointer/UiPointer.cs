using System.Numerics;
using CarCombat.Bot;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// The player's hand on the headless host: finds a button by name in the visible windows and clicks it with a press
/// and a release at its on-screen centre, through the UI event system, with the scripted player's hand
/// (<see cref="PointerPlayer"/>).
/// </summary>
public sealed class UiPointer
{
    readonly HeadlessHost _host;
    readonly Func<WindowsController> _windows;
    readonly PointerPlayer _hand;

    /// <param name="hand">The loop's scripted hand when it has one already; a new one otherwise.</param>
    public UiPointer(HeadlessHost host, Func<WindowsController> windows, PointerPlayer? hand = null)
    {
        _host = host;
        _windows = windows;
        _hand = hand ?? new PointerPlayer(host.Loop);
    }

    /// <summary>The active, interactable button named <paramref name="name"/> (a name or a path ending such as
    /// "Header/CloseButton") in the visible windows; exactly one must match.</summary>
    public Button Find(string name)
    {
        Button? found = null;
        foreach (var window in _windows().GetVisibleStack())
            foreach (var button in window.GetComponentsInChildren<Button>())
            {
                if (!button.IsInteractable() || !PathEndsWith(button.Transform, name)) continue;
                if (found is not null && found != button)
                    throw new InvalidOperationException($"Two buttons named {name}: {PathOf(found.Transform)} and {PathOf(button.Transform)}");
                found = button;
            }
        return found ?? throw new InvalidOperationException($"No active button named {name} in {Visible()}");
    }

    public bool Has(string name)
    {
        try { Find(name); return true; }
        catch (InvalidOperationException) { return false; }
    }

    public void Click(string name) => Click(Find(name));

    /// <summary>Presses and releases at the button's centre, a frame each. Fails when another graphic takes the
    /// pointer there.</summary>
    public void Click(Button button)
    {
        var centre = Centre(button);
        var hit = UiSystem.Current.Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform))
            throw new Xunit.Sdk.XunitException($"{PathOf(button.Transform)} is covered at its centre by {(hit is null ? "nothing" : PathOf(hit.Transform))}");
        ClickAt(centre);
    }

    public void ClickAt(Vector2 screen) => PointerPlayer.Perform(_hand.Click(screen), _host);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerPlayer.Perform(_hand.DragTo(from, to, frames), _host);
        _hand.Release();
    }

    /// <summary>Waits (up to <paramref name="seconds"/> of real time) for the button to show, then clicks it.</summary>
    public void ClickWhenShown(string name, float seconds = 5f)
    {
        if (!_host.RunUntil(() => Has(name), (int)(seconds / _host.FrameTime) + 1))
            throw new Xunit.Sdk.XunitException($"No button {name} within {seconds} s; visible: {Visible()}");
        Click(name);
    }

    public static Vector2 Centre(Button button) => PointerPlayer.Centre(button.GetComponent<RectTransform>()!);

    /// <summary>The path below the window container, "MarketUI/Header/CloseButton".</summary>
    public static string PathOf(Transform t)
    {
        var path = t.SceneObject.Name;
        for (var p = t.Parent; p is not null && p.SceneObject.GetComponent<WindowsController>() is null; p = p.Parent)
            path = p.SceneObject.Name + "/" + path;
        return path;
    }

    string Visible()
    {
        var names = new List<string>();
        foreach (var w in _windows().GetVisibleStack()) names.Add(w.GetType().Name);
        return string.Join(", ", names);
    }

    static bool PathEndsWith(Transform t, string path)
    {
        var parts = path.Split('/');
        Transform? at = t;
        for (int i = parts.Length - 1; i >= 0; i--, at = at.Parent)
            if (at is null || at.SceneObject.Name != parts[i]) return false;
        return true;
    }
}
