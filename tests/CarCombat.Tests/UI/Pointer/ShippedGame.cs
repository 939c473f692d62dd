using System.Numerics;
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// The shipped game booted from its first scene on a headless 540x960 screen with a fresh data directory, up to the
/// lobby; the player's hand is <see cref="Click(string)"/>: a press and a release at a button's on-screen centre.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public readonly HeadlessHost Host = new(new HostOptions { Width = 540, Height = 960 });
    public readonly Engine.Platform.LogCapture Log;
    readonly TemporaryDataDirectory _data;

    public ShippedGame()
    {
        _data = DataDirectory.UseTemporary();
        Log = PlatformLog.Capture();
        Resources.SetRoot(ResourceFixture.RepoAssets);
        SceneFiles.RegisterAll(Host.Loop.Scenes);
        Host.Loop.Scenes.Load(0);
        if (!Host.RunUntil(() => Windows?.IsWindowVisible<MainWindow>() == true && Game?.Session.Level is not null, 600))
        {
            Dispose();
            throw new InvalidOperationException("The game did not reach the lobby: " + string.Join(" | ", Log.Lines));
        }
        Settle();
    }

    public G Root => Singleton<G>.Instance!;
    public WindowsController? Windows => Singleton<G>.Instance?.Windows.OrNull();
    public GameLoop? Game => Singleton<G>.Instance?.Game.OrNull();
    public WindowsController Manager => Windows!;
    public uint Coins => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);

    public T Window<T>() where T : Window => Manager.GetWindow<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was never created");

    public bool IsVisible<T>() where T : Window => Manager.IsWindowVisible<T>();

    public List<string> VisibleWindows()
    {
        var names = new List<string>();
        foreach (var w in Manager.GetVisibleStack()) names.Add(w.GetType().Name);
        return names;
    }

    /// <summary>Lets open and close clips and fades end (they last well under a second).</summary>
    public void Settle(float seconds = 0.8f) => Host.RunSeconds(seconds);

    /// <summary>Gives the player coins as a reward would (the counter is told like any other change).</summary>
    public void GiveCoins(int coins) => Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);

    /// <summary>The active, interactable button named <paramref name="name"/> in the visible windows (a name or a
    /// path ending, "Counter/Close").</summary>
    public Button FindButton(string name)
    {
        Button? found = null;
        foreach (var window in Manager.GetVisibleStack())
            foreach (var button in window.GetComponentsInChildren<Button>())
            {
                if (!button.IsInteractable() || !PathEndsWith(button.Transform, name)) continue;
                if (found is not null && found != button)
                    throw new InvalidOperationException($"Two buttons named {name}: {PathOf(found.Transform)} and {PathOf(button.Transform)}");
                found = button;
            }
        return found ?? throw new InvalidOperationException($"No active button named {name} in {string.Join(", ", VisibleWindows())}");
    }

    /// <summary>Presses and releases at the button's centre through the UI event system, then lets a frame pass.
    /// Fails when another graphic takes the pointer there.</summary>
    public void Click(string name) => Click(FindButton(name));

    public void Click(Button button)
    {
        var centre = Centre(button);
        var hit = UiSystem.Current.Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform))
            throw new Xunit.Sdk.XunitException($"{PathOf(button.Transform)} is covered at its centre by {(hit is null ? "nothing" : PathOf(hit.Transform))}");
        ClickAt(centre);
    }

    public void ClickAt(Vector2 screen)
    {
        Host.PointerDown(screen);
        Host.Step();
        Host.PointerUp(screen);
        Host.Step();
    }

    /// <summary>Clicks, then lets the windows that the click opened or closed finish their clips.</summary>
    public void ClickAndSettle(string name, float seconds = 0.8f)
    {
        Click(name);
        Settle(seconds);
    }

    public static Vector2 Centre(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    static bool PathEndsWith(Transform t, string path)
    {
        var parts = path.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--, t = t.Parent!)
            if (t is null || t.SceneObject.Name != parts[i]) return false;
        return true;
    }

    public static string PathOf(Transform t)
    {
        var path = t.SceneObject.Name;
        for (var p = t.Parent; p is not null && p.SceneObject.GetComponent<WindowsController>() is null; p = p.Parent)
            path = p.SceneObject.Name + "/" + path;
        return path;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Sound.Reset();
        TimeManager.Reset();
        CameraManager.Reset();
        Ads.Reset();
        var empty = new DataGame();
        Save.Progress.Load(empty);
        Save.Inventory.Load(empty);
        Save.Buffs.Load(empty);
        ItemCatalog.Store = null;
        Resources.SetRoot(null);
        _data.Dispose();
    }
}
