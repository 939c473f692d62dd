using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Level;

/// <summary>The shipped assets on a headless host with an application root, its game loop, windows, camera and sounds.</summary>
sealed class LevelWorld : IDisposable
{
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    public readonly G Root;
    public readonly GameLoop Game;
    public readonly WindowsController Windows;

    public LevelWorld()
    {
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Templates.DefineLayersFromResources();
        Root = new SceneObject("G").AddComponent<G>();
        Root.LoadConfigs();
        Root.LoadGameSettings();
        // A win banks its coins into the inventory, which looks the coin's record up in the store.
        Save.Inventory.UseItems(Root.Configs);
        Save.Progress.Load(new DataGame());
        Windows = Assets.CreateImmortal<WindowsController>(G.WindowsPath);
        Windows.Init();
        Root.Windows = Windows;
        Game = Assets.CreateImmortal<GameLoop>(G.GamePath);
        Root.Game = Game;
        Game.Init();
        CameraManager.Init();
        Sound.Init();
    }

    public Session Session => Game.Session;
    /// <summary>
    /// Only valid once a level has been created or adopted; before that the session has none and
    /// this yields null.
    /// </summary>
    public global::Level Level => Session.Level!;

    /// <summary>Builds the current level through the game loop and lets its first frame pass.</summary>
    public global::Level Build()
    {
        Game.CreateLevel();
        Host.Step();
        return Level;
    }

    /// <summary>A level from a template made in code: spawn points with the given drivers, and a mode.</summary>
    public global::Level BuildCustom(EnumGameMode mode, params ControlType[] drivers)
    {
        var root = new SceneObject("Custom");
        var level = root.AddComponent<global::Level>();
        level._gameMode = mode;
        var spawners = new SceneObject("Spawners");
        spawners.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < drivers.Length; i++)
        {
            var point = new SceneObject("Spawn" + i);
            point.Transform.SetParent(spawners.Transform, false);
            // Cars stand 4 apart along x in driver order, so car 1 starts at x = 4. Tests rely on
            // these places and on the index matching the driver.
            point.Transform.Position = new System.Numerics.Vector3(i * 4f, 0.2f, 0f);
            var spawner = point.AddComponent<CharacterSpawner>();
            spawner._confPath = "@Cars/rookie";
            spawner._controlType = drivers[i];
        }
        level._spawners = spawners.Transform;
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.SetParent(root.Transform, false);
        // A box 1 high centred at -0.5 has its top at y = 0, so the cars start 0.2 above it.
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new System.Numerics.Vector3(100, 1, 100);
        box.Material = new PhysicsMaterial { Friction = 0f };
        // The session must hold the level before Init runs. Unlike Build, this steps no frame.
        Session.Adopt(level);
        level.Init();
        return level;
    }

    public void Dispose()
    {
        Save.Progress.Load(new DataGame());
        Save.Inventory.Load(new DataGame());
        Save.Inventory.UseItems(null);
        Sound.Reset();
        CameraManager.Reset();
        Host.Dispose();
        Resources.SetRoot(null);
    }
}
