using CarCombat.Bot;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Screenshots;

/// <summary>
/// The screens of the game, one scene each: the lobby, the shop, the privacy panel, the item popup, a level of each
/// mode in play (aimed and launched through the pointer at the nearest target) and the win and lose windows.
/// </summary>
public static class ScreenScenes
{
    public static readonly ScreenScene[] All =
    {
        new("lobby", ["lobby"], Lobby),
        new("shop", ["shop", "shop-notice"], Shop),
        new("privacy", ["privacy"], Privacy),
        new("item-popup", ["item-popup"], ItemPopup),
        Level(2, "level-cars"),
        Level(7, "level-zombies"),
        Level(20, "level-score"),
        Level(16, "level-boss"),
        new("win", ["win"], Win),
        new("lose", ["lose"], Lose),
    };

    public static ScreenScene Named(string name) =>
        Array.Find(All, s => s.Name == name) ?? throw new ArgumentException("no scene named " + name, nameof(name));

    static ScreenScene Level(uint id, string name) => new(name, [name + "-aim", name], c => PlayLevel(c, id, name));

    static IEnumerable<int> Lobby(SceneContext c)
    {
        foreach (var w in c.ToLobby()) yield return w;
        yield return 90;
        c.Shot("lobby");
        yield return 1;
    }

    static IEnumerable<int> Shop(SceneContext c)
    {
        foreach (var w in c.ToLobby()) yield return w;
        var window = c.Windows.GetOrCreateWindow<MarketUI>() ?? throw new InvalidOperationException("no shop window");
        window.SetMarket(new Market(MainWindow.MarketAlias));
        window.Show();
        yield return 60;
        SceneContext.Expect(window.IsVisible(), "the shop to show");
        c.Shot("shop");
        yield return 1;
        // An offer out of reach, tapped as a player would: its notice says how many coins are missing.
        ShopItemUI? dear = null;
        foreach (var tile in window.GetComponentsInChildren<ShopItemUI>())
            if (tile.ItemConf!.previewPath.EndsWith("/Bulldog", StringComparison.Ordinal)) dear = tile;
        var button = dear?.Transform.Find("Button")?.GetComponent<Engine.UI.RectTransform>()
            ?? throw new InvalidOperationException("no offer to tap");
        foreach (var w in c.Pointer.Click(PointerPlayer.Centre(button))) yield return w;
        yield return 2;
        SceneContext.Expect(window.Notice is not null, "the not-enough-coins notice");
        c.Shot("shop-notice");
        yield return 1;
        c.Windows.HideVisibleStack();
    }

    // The settings' privacy panel as on a machine without a browser: it shows the address.
    static IEnumerable<int> Privacy(SceneContext c)
    {
        foreach (var w in c.Booted()) yield return w;
        c.Windows.HideVisibleStack();
        c.Windows.GetOrCreateWindow<SettingsWindow>()?.Show();
        yield return 30;
        var privacy = c.Windows.GetOrCreateWindow<GDPRWindow>() ?? throw new InvalidOperationException("no privacy window");
        privacy.Show();
        yield return 30;
        var launcher = Engine.Platform.Browser.Launcher;
        Engine.Platform.Browser.Launcher = _ => false;
        try { privacy.OnClickPrivacyButton(); }
        finally { Engine.Platform.Browser.Launcher = launcher; }
        yield return 2;
        c.Shot("privacy");
        yield return 1;
        c.Windows.HideVisibleStack();
    }

    static IEnumerable<int> ItemPopup(SceneContext c)
    {
        foreach (var w in c.Booted()) yield return w;
        c.Windows.HideVisibleStack();
        var progression = new LevelRewardProgression(LevelRewardProgression.DefaultAlias);
        SceneContext.Expect(progression.HasReward, "a level reward item");
        var popup = c.Windows.GetOrCreateWindow<ItemRewardWindow>() ?? throw new InvalidOperationException("no item popup");
        popup.SetItem(progression.RewardItem);
        popup.Show();
        yield return 60;
        c.Shot("item-popup");
        yield return 1;
        popup.Hide();
    }

    // A won level, as if the car had collected a purse on the way.
    static IEnumerable<int> Win(SceneContext c)
    {
        foreach (var w in c.BuildLevel(3)) yield return w;
        foreach (var w in c.Launch()) yield return w;
        yield return 60;
        c.Loop.Session.AddEarnedCoins(35);
        c.Loop.OnVictory();
        yield return 120;
        SceneContext.Expect(c.Windows.IsWindowVisible<WinWindow>(), "the win window");
        c.Shot("win");
        yield return 1;
    }

    static IEnumerable<int> Lose(SceneContext c)
    {
        foreach (var w in c.BuildLevel(3)) yield return w;
        foreach (var w in c.Launch()) yield return w;
        c.Loop.OnLose();
        yield return 120;
        SceneContext.Expect(c.Windows.IsWindowVisible<LoseWindow>(), "the lose window");
        c.Shot("lose");
        yield return 1;
    }

    // The player's first turn played by the bot's turn player at its quick pace: the picture of the aim once the car
    // has turned to it (the burnout shows), then the launch and a picture a moment after the first hit the car deals,
    // or after a second and a half.
    static IEnumerable<int> PlayLevel(SceneContext c, uint id, string name)
    {
        foreach (var w in c.BuildLevel(id)) yield return w;
        foreach (var w in c.Launch()) yield return w;
        var level = c.Loop.Session.Level!;
        var turn = new TurnPlayer(level, c.Pointer, () => c.Windows, new Random((int)id), BotPace.Quick) { KeepHolding = true };
        foreach (var w in c.Until(() => Tick(turn) == TurnPlayer.Phase.Holding, "the player's turn in level " + id))
            yield return w;
        var car = PointerPlayer.ActiveHumanControl(level)?.AssignedCharacter ?? throw new InvalidOperationException("no car of the player's in level " + id);
        for (int i = 0; i < 90 && !turn.Aimed; i++)
        {
            Tick(turn);
            yield return 0;
        }
        for (int i = 0; i < 10; i++)
        {
            Tick(turn);
            yield return 0;
        }
        c.Shot(name + "-aim");
        yield return 1;
        bool hit = false;
        void OnHit(DamageInfo _) => hit = true;
        car.OnDealDamage += OnHit;
        turn.KeepHolding = false;
        Tick(turn);
        SceneContext.Expect(turn.Step == TurnPlayer.Phase.Waiting && turn.Launches == 1, "the car launched in level " + id);
        yield return 1;
        c.Pointer.MoveTo(PointerPlayer.Away);
        for (int i = 0; i < 90 && !hit; i++) yield return 0;
        yield return 4;
        car.OnDealDamage -= OnHit;
        c.Shot(name);
        yield return 1;
    }

    static TurnPlayer.Phase Tick(TurnPlayer turn)
    {
        turn.Tick(Time.UnscaledDeltaTime);
        return turn.Step;
    }
}
