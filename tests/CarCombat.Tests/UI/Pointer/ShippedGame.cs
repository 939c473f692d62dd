using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// The shipped game booted from its first scene on a headless screen (540x960 unless told) with a fresh data directory, up to the
/// lobby; the player's hand is <see cref="Pointer"/>: a press and a release at a button's on-screen centre.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Engine.Platform.LogCapture Log;
    readonly TemporaryDataDirectory? _data;
    readonly string? _previousData;
    public readonly UiPointer Pointer;

    public ShippedGame() : this(540, 960) { }

    /// <summary>
    /// The game on a screen of the given size in pixels; on the given data directory (kept) or a fresh one; from the
    /// given copy of the assets or the shipped ones.
    /// </summary>
    public ShippedGame(int width, int height, string? dataDirectory = null, string? assets = null)
    {
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        if (dataDirectory is null) _data = DataDirectory.UseTemporary();
        else
        {
            _previousData = DataDirectory.PathWithoutCreating;
            DataDirectory.Override(dataDirectory);
        }
        Pointer = new UiPointer(Host, () => Manager);
        Log = PlatformLog.Capture();
        Resources.SetRoot(assets ?? ResourceFixture.RepoAssets);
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

    public void Click(string name) => Pointer.Click(name);

    /// <summary>Clicks, then lets the windows that the click opened or closed finish their clips.</summary>
    public void ClickAndSettle(string name, float seconds = 0.8f)
    {
        Pointer.Click(name);
        Settle(seconds);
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
        Save.Inventory.UseItems(null);
        Resources.SetRoot(null);
        if (_data is not null) _data.Dispose();
        else DataDirectory.Override(_previousData);
    }
}
