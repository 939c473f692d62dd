/*
 * Plays the game from a script written as an iterator, which runs a little further on each update
 * and yields the number of updates to sit out. The script never draws or saves: it sets the
 * pointer state, which the host reads through PointerSource, and names a pending picture, which
 * AfterRender writes once the frame is drawn. Install wires these together before the host runs. A
 * stop that waits too long throws, and Tick turns that into a logged error and a quit.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Smoke;

/// <summary>
/// "--shots DIR": boots the game in its window and walks through what a player sees, writing a PNG of each stop:
/// the lobby, the shop, the item popup, a level of each mode in play (aimed and launched through the pointer at
/// the nearest target), and the win and lose windows. Then it quits.
/// </summary>
public sealed class ScreenshotTour
{
    /// <summary>
    /// Limits for Until, counted in updates: at 60 a second, 1800 is 30 seconds and 900 is 15.
    /// </summary>
    const int BootFrames = 1800, WaitFrames = 900;
    /// <summary>
    /// The name is a file prefix: "level-cars" yields level-cars-hint, level-cars-aim and
    /// level-cars.
    /// </summary>
    static readonly (uint Level, string Name)[] Levels =
    {
        (2, "level-cars"), (7, "level-zombies"), (20, "level-score"), (16, "level-boss"),
    };

    readonly WindowHost _host;
    readonly string _dir;
    readonly IEnumerator<int> _script;
    int _wait;
    /// <summary>
    /// Name of the picture to take, without extension, or null for none. It holds one name, so the
    /// script must yield after setting it or the next name replaces it.
    /// </summary>
    string? _shot;
    /// <summary>
    /// Off the screen while idle, so that the pointer rests on no control.
    /// </summary>
    Vector2 _pointer = new(-10f, -10f);
    bool _held;

    ScreenshotTour(WindowHost host, string dir)
    {
        _host = host;
        _dir = dir;
        // An iterator's body does not start until the first MoveNext, so the tour can be created
        // before the game objects it uses exist.
        _script = Script().GetEnumerator();
    }

    public static void Install(WindowHost host, string dir)
    {
        var tour = new ScreenshotTour(host, dir);
        host.PointerSource = () => (tour._pointer, tour._held);
        host.Loop.AddHook(FramePhase.Update, tour.Tick);
        host.Loop.AddHook(FramePhase.Render, tour.AfterRender, 1000);
    }

    /// <summary>
    /// These look the objects up on each use instead of caching them. If one is missing, the
    /// resulting NullReferenceException ends the tour through Tick.
    /// </summary>
    static G Game => Singleton<G>.Instance!;
    static WindowsController Windows => Game.Windows!;
    static GameLoop Loop => Game.Game!;

    void Tick()
    {
        // A yielded 0 resumes on the next update; a yielded 2 skips two updates and resumes on the
        // third.
        if (_wait > 0) { _wait--; return; }
        bool more;
        // Covers the script's own timeouts and missing objects; other exception types pass through
        // to the loop.
        try { more = _script.MoveNext(); }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
        {
            PlatformLog.Error("Screenshot tour: " + ex.Message);
            more = false;
        }
        if (!more) { _host.RequestQuit(); return; }
        _wait = _script.Current;
    }

    // After the overlay: the back buffer holds the whole frame.
    void AfterRender()
    {
        // Runs on each rendered frame, but saves only when the script has asked; clearing the name
        // below keeps one request to one file.
        if (_shot is null) return;
        var path = Path.Combine(_dir, _shot + ".png");
        WindowHost.SaveScreenshot(path);
        Console.WriteLine("shot " + path);
        _shot = null;
    }

    IEnumerable<int> Until(Func<bool> condition, string what, int frames = WaitFrames)
    {
        // The condition is tested before the first yield, so one that already holds costs no
        // update. With frames = 900 it is tested up to 901 times before the throw.
        for (int i = 0; !condition(); i++)
        {
            if (i >= frames) throw new InvalidOperationException("gave up waiting for " + what);
            yield return 0;
        }
    }

    /// <summary>
    /// Nested steps are iterators too, and calling one runs nothing by itself: each must be looped
    /// over and its waits yielded on, or the step is silently skipped.
    /// </summary>
    IEnumerable<int> Script()
    {
        foreach (var w in Until(InLobby, "the lobby", BootFrames)) yield return w;
        yield return 90;
        _shot = "lobby";
        yield return 1;

        OpenShop();
        yield return 60;
        _shot = "shop";
        yield return 1;
        Windows.GetWindow<MarketUI>()?.ShowNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, MarketUI.NotEnoughCoinsFormat, 200));
        yield return 2;
        _shot = "shop-notice";
        yield return 1;
        Windows.HideVisibleStack();
        Windows.GetOrCreateWindow<SettingsWindow>()?.Show();
        yield return 30;
        if (Windows.GetOrCreateWindow<GDPRWindow>() is { } privacy)
        {
            privacy.Show();
            yield return 30;
            // As on a machine without a browser: the panel shows the address.
            var launcher = Engine.Platform.Browser.Launcher;
            // Swapped only around the click, with no yield in between, so later updates see the
            // previous launcher again.
            Engine.Platform.Browser.Launcher = _ => false;
            privacy.OnClickPrivacyButton();
            Engine.Platform.Browser.Launcher = launcher;
            yield return 2;
            _shot = "privacy";
            yield return 1;
        }
        Windows.HideVisibleStack();

        var progression = new LevelRewardProgression(LevelRewardProgression.DefaultAlias);
        // Without a pending reward there is nothing to show, and the tour goes on without this
        // picture.
        if (progression.HasReward && Windows.GetOrCreateWindow<ItemRewardWindow>() is { } popup)
        {
            popup.SetItem(progression.RewardItem);
            popup.Show();
            yield return 60;
            _shot = "item-popup";
            yield return 1;
            popup.Hide();
        }

        foreach (var (level, name) in Levels)
            foreach (var w in PlayLevel(level, name)) yield return w;

        // A won level, as if the car had collected a purse on the way.
        foreach (var w in BuildLevel(3)) yield return w;
        foreach (var w in Launch()) yield return w;
        yield return 60;
        Loop.Session.AddEarnedCoins(35);
        Loop.OnVictory();
        yield return 120;
        _shot = "win";
        yield return 1;

        // Built afresh because the previous run of level 3 has already ended in victory.
        foreach (var w in BuildLevel(3)) yield return w;
        foreach (var w in Launch()) yield return w;
        Loop.OnLose();
        yield return 120;
        _shot = "lose";
        yield return 1;
    }

    static bool InLobby() =>
        Singleton<G>.Instance is { } g && g.Game.IsAlive() && g.Game!.Session?.Level is not null
        && Scenes.FindFirst<LoaderView>() is null && g.Windows.OrNull()?.IsWindowVisible<MainWindow>() == true;

    static void OpenShop()
    {
        var window = Windows.GetOrCreateWindow<MarketUI>() ?? throw new InvalidOperationException("no shop window");
        window.SetMarket(new Market(MainWindow.MarketAlias));
        window.Show();
    }

    IEnumerable<int> BuildLevel(uint id)
    {
        Windows.HideVisibleStack();
        // Must come before CreateLevel, which takes no level id and so depends on the stored
        // progress.
        PointProgressAt(id);
        // Kept to tell the new level from the old one, which may still be in the session while the
        // wait below starts.
        var previous = Loop.Session.Level;
        Loop.CreateLevel();
        foreach (var w in Until(() => Loop.Session.Level is { } l && l != previous && l.IsAlive() && Windows.IsWindowVisible<MainWindow>(), "level " + id))
            yield return w;
        yield return 2;
    }

    // The lobby's play button, pressed and released at its centre.
    IEnumerable<int> Launch()
    {
        var button = Windows.GetWindow<MainWindow>()?.PlayButton?.GetComponent<Engine.UI.RectTransform>()
            ?? throw new InvalidOperationException("no play button");
        var r = button.ScreenRect;
        _pointer = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Press and release are set in separate updates so that the game can see both, and the
        // pointer stays on the button until the release has had time to register.
        _held = true;
        yield return 1;
        _held = false;
        yield return 1;
        _pointer = new Vector2(-10f, -10f);
    }

    IEnumerable<int> PlayLevel(uint id, string name)
    {
        foreach (var w in BuildLevel(id)) yield return w;
        foreach (var w in Launch()) yield return w;
        var level = Loop.Session.Level!;
        // The hint, once the view has settled on the play camera.
        yield return 90;
        _shot = name + "-hint";
        yield return 1;
        // Assigned inside the wait's condition. Until throws if it stays null, and
        // ActiveHumanControl accepts only a control with a living character, so both are set
        // afterwards.
        HumanControl? control = null;
        foreach (var w in Until(() => (control = ActiveHumanControl(level)) is not null && Windows.IsWindowVisible<ControlWindow>(), "the player's turn in level " + id))
            yield return w;
        yield return 30;

        var car = control!.AssignedCharacter!;
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var from = car.Transform.Position;
        var aim = Target(level, car) - from;
        aim.Y = 0f;
        // Normalizing a zero vector gives NaN, so a target level with the car's own position falls
        // back to +Z.
        aim = aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) : Vector3.UnitZ;
        // Nine tenths of the longest pull: 180 when the fallback of 200 applies.
        float length = (Windows.GetWindow<ControlWindow>()?.Panel.MaxLength ?? 200f) * 0.9f;
        var screen = camera.WorldToScreenPoint(from);
        var press = new Vector2(screen.X, screen.Y);
        // World X and Z become screen X and Y: an aim of (0, 0, 1) with length 180 ends the drag
        // 180 pixels further along Y.
        var release = press + new Vector2(aim.X, aim.Z) * length;
        _pointer = press;
        _held = true;
        yield return 1;
        for (int i = 1; i <= 12; i++)
        {
            // One step per update makes a gradual drag; the twelfth lands exactly on the release
            // point.
            _pointer = Vector2.Lerp(press, release, i / 12f);
            yield return 0;
        }
        // Hold until the car has turned to the aim (the burnout shows), then let go.
        for (int i = 0; i < 90 && Mathx.Angle(car.Transform.Forward.ToXZ(), aim) > 6f; i++) yield return 0;
        yield return 10;
        _shot = name + "-aim";
        yield return 1;
        // The shot of the level in play: a moment after the first hit the car deals, or after a second.
        bool hit = false;
        void OnHit(DamageInfo _) => hit = true;
        // Subscribed before the release so that an immediate hit is not missed, and removed below
        // so the handler does not outlast this stop.
        car.OnDealDamage += OnHit;
        _held = false;
        yield return 1;
        _pointer = new Vector2(-10f, -10f);
        // Stops at the first hit or after 90 updates, so a miss still gets its picture.
        for (int i = 0; i < 90 && !hit; i++) yield return 0;
        yield return 4;
        car.OnDealDamage -= OnHit;
        _shot = name;
        yield return 1;
    }

    static HumanControl? ActiveHumanControl(global::Level level)
    {
        // Turns may not exist yet; null then simply makes the caller's wait go on.
        var turns = level.Turns;
        if (turns is null) return null;
        var controls = turns.Controls;
        for (int i = 0; i < controls.Count; i++)
            if (controls[i] is HumanControl { IsActive: true } human && human.AssignedCharacter is { IsAlive: true }) return human;
        return null;
    }

    // The nearest thing worth hitting in the level's mode.
    static Vector3 Target(global::Level level, Character car)
    {
        var from = car.Transform.Position;
        // With no target at all, aims 3 units straight ahead.
        var best = from + car.Transform.Forward * 3f;
        // Also marks that nothing has been considered yet, which the enemy search below tests.
        float bestDistance = float.MaxValue;
        void Consider(Vector3 p)
        {
            // Squared distances sort the same way as real ones and save a square root.
            float d = Vector3.DistanceSquared(from, p);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        if (level._gameMode == EnumGameMode.KILL_ALL_ZOMBIE && level.ZombieSpawner is { } spawner)
            foreach (var zombie in spawner.AllZombies)
                if (zombie.IsAlive() && !zombie.IsDead) Consider(zombie.Transform.Position);
        // Reached with no candidate when the mode is another one or no live zombie is left; only
        // then do enemy characters count.
        if (bestDistance == float.MaxValue)
            foreach (var other in level.CharactersContainer.EnemiesFor(car))
                if (other.IsAlive() && other.IsAlive) Consider(other.Transform.Position);
        return best;
    }

    // Past the tutorial and the default list, on a one-level sequence of the given level.
    static void PointProgressAt(uint id)
    {
        var data = new DataGame();
        // Save fills the record from the current progress and Load puts the edited record back, so
        // fields not touched here keep their values.
        Save.Progress.Save(data);
        uint past = (uint)(GameSettings.Levels.TutorialLenght + GameSettings.Levels.DefaultSequence.Count + 1);
        // Only ever raises the count: with 3 tutorial levels and 10 in the default list, 5 becomes
        // 14 while 20 stays 20.
        if (data.progress.completed < past) data.progress.completed = past;
        data.progress.sequence = new List<uint> { id };
        data.progress.position = 0;
        Save.Progress.Load(data);
    }
}
