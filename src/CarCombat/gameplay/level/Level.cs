using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using KYV;
using Zentrova.Autogen;

/// <summary>
/// The root of a level's template: spawns the cars at the spawn points, builds the mode, runs it each
/// frame once launched and ends the level exactly once, won or lost.
/// </summary>
public class Level : Component
{
    public const string SpawnersNullMessage = "Level spawners null";
    public const string CharactersName = "Characters";
    public const string CarNameFormat = "Car{0}";
    public const int VictoryBonusCoins = 5;
    /// <summary>Room the camera keeps around each car it frames.</summary>
    public const float CarCameraRadius = 1.5f;
    public const float ZombieCameraRadius = 1f;
    /// <summary>The player's car weighs this much more than the others in where the play view looks.</summary>
    public const float PlayerCameraWeight = 2f;

    [TemplateField] public Transform? _spawners;
    [TemplateField] public EnumGameMode _gameMode;

    IGameMode? _currentGameMode;
    ControlQueueManager? _controlManager;
    /// <summary>
    /// Set only while the tutorial waits for the first press, so a value here means HideTutorial is
    /// still subscribed.
    /// </summary>
    ControlPanel? _tutorialPanel;
    bool _finished;

    public CharactersContainer CharactersContainer { get; private set; } = new(Array.Empty<Character>());

    /// <summary>The session that built the level and counts its earned coins; set before <see cref="Init"/>.</summary>
    public Session? Session { get; internal set; }

    /// <summary>The window manager the level and its mode show their windows through.</summary>
    public WindowsController? Windows => Session.OrNull()?.Windows;

    /// <summary>A new list of the level's cars in spawn order.</summary>
    public List<Character> CarList()
    {
        var cars = CharactersContainer.AllCharacters;
        var list = new List<Character>(cars.Count);
        for (int i = 0; i < cars.Count; i++) list.Add(cars[i]);
        return list;
    }

    public event Action? OnVictory;
    public event Action? OnLose;

    public ZombieSpawner? ZombieSpawner { get; internal set; }

    /// <summary>
    /// Goes by position: the first car in the container is taken as the player's without a look at
    /// its ControlType. It is null until cars are spawned.
    /// </summary>
    public Character? Player => CharactersContainer.AllCharacters.Count > 0 ? CharactersContainer.AllCharacters[0] : null;
    public bool IsFinished => _finished;
    public IGameMode? GameMode => _currentGameMode;
    /// <summary>The level's turn keeper, once built.</summary>
    public ControlQueueManager? Turns => _controlManager;

    public void Init()
    {
        SetStartLayout();
        Sound.StopAll();
        Sound.Play("bgrMenu");
        SpawnCharacters();
        ZombieSpawner = GetComponentInChildren<ZombieSpawner>(true);
        ReserveEffects();
        _controlManager = new ControlQueueManager(CharactersContainer, CreateHumanControl, ZombieSpawner);

        CameraManager.SetTarget(CharactersContainer.AllCharacters[0].GetOrCreateFollowTarget().Transform, true);
        if (Player!.GetComponent<AudioListener>() is null) Player.AddComponent<AudioListener>();
        CameraManager.Activate(CameraTypeEnum.START);

        _currentGameMode = GameModeCreator.CreateGameMode(_gameMode, this);
        _currentGameMode.OnGameModeComplete += EndLevel;
    }

    public void Play()
    {
        CameraManager.Activate(CameraTypeEnum.PLAY);
        FrameAllCars();
        foreach (var car in CharactersContainer.AllCharacters) car.Init();
        Player?.SetHighlightVisible(true);
        if (Player is { } player && player.GetComponent<PlayerMark>() is null) player.AddComponent<PlayerMark>();
        ZombieSpawner?.StartTimer();
        GetComponentInChildren<InteractableSpawner>(true)?.Init();

        var windows = Windows;
        windows?.GetWindow<CoinsCounterWindow>()?.Hide();
        if (windows?.GetOrCreateWindow<TutorialWindow>() is { } hint)
        {
            hint.Avoid(Player?.Transform);
            hint.Show();
        }
        _tutorialPanel = windows?.GetOrCreateWindow<ControlWindow>()?.Panel;
        if (_tutorialPanel is not null) _tutorialPanel.OnHoldStart += HideTutorial;

        _currentGameMode!.Start();
        _controlManager!.ActivateAllControls();
        Sound.Stop("bgrMenu");
        Sound.Play("bgrLevel");
    }

    /// <summary>
    /// Without level settings the current fog and sky stay as they are.
    /// </summary>
    public void SetStartLayout()
    {
        var levels = GameSettings.Levels;
        if (levels is null) return;
        uint id = Save.Progress.LevelId;
        RenderSettings.FogColor = levels.GetLevelFogColor(id);
        try
        {
            RenderSettings.SkyboxMaterial = levels.GetLevelSkybox(id);
        }
        catch (NullResourcesLoadException e)
        {
            // A level without its own sky keeps the default one.
            Log.Warn(e.Message);
        }
    }

    /// <summary>Copies a loot coin's effect may have on screen at once.</summary>
    public const int LootEffectCopies = 4;

    // The one-shot effects of play (a coin taken, a gun mounted, firing or breaking) get their copies with the level,
    // so the first of them in play makes none.
    void ReserveEffects()
    {
        foreach (var loot in GetComponentsInChildren<LootBase>(true))
            if (loot._destroyFx is { } fx) EffectPool.Reserve(fx, null, LootEffectCopies);
        GetComponentInChildren<InteractableSpawner>(true)?.ReserveEffects(Transform);
    }

    public void SpawnCharacters()
    {
        if (_spawners is null) throw new NullReferenceException(SpawnersNullMessage);
        var holder = new SceneObject(CharactersName);
        holder.Transform.SetParent(Transform, false);

        var cars = new List<Character>();
        for (int i = 0; i < _spawners.ChildCount; i++)
        {
            var spawner = _spawners.GetChild(i).SceneObject.GetComponent<CharacterSpawner>();
            // A child without a spawner is skipped and uses up no number, as names follow the
            // count of cars: spawner, plain object, spawner gives Car0 and Car1.
            if (spawner is null) continue;
            var car = spawner.Spawn();
            car.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, CarNameFormat, cars.Count);
            car.Transform.SetParent(holder.Transform, true);
            // Only the player's death is watched here, since it loses the level in any mode; the
            // deaths of opponents are the mode's concern.
            if (car.ControlType == ControlType.HUMAN) car.OnDie += DieHandler;
            cars.Add(car);
        }
        // Replaces the empty container, so anything that subscribes to the container must do so
        // after this point.
        CharactersContainer = new CharactersContainer(cars.ToArray());
    }

    // A level cleared before its end (a retry, a skip) lets go of the kept control panel, or the panel's events
    // would keep this level and its cars alive for the rest of the run.
    protected override void OnDestroy()
    {
        if (_tutorialPanel is not null) _tutorialPanel.OnHoldStart -= HideTutorial;
        _tutorialPanel = null;
        _controlManager?.Release();
    }

    public void DieHandler(Character car)
    {
        car.OnDie -= DieHandler;
        if (car.ControlType == ControlType.HUMAN) Lose();
    }

    public void EndLevel(bool isWin)
    {
        // A mode may raise completion again on a later update, as the zombie mode does while its
        // count is zero; unsubscribing first lets one result through.
        _currentGameMode!.OnGameModeComplete -= EndLevel;
        if (isWin) Victory();
        else Lose();
    }

    public void Victory()
    {
        if (_finished) return;
        Session.OrNull()?.AddEarnedCoins(WonCoins(Player?.CharacterScore ?? 0));
        Sound.StopAll();
        Sound.Play("Win");
        _finished = true;
        _controlManager?.FinishGame();
        foreach (var car in CharactersContainer.AllCharacters)
            if (car.IsAlive) car.Freeze();
        OnVictory?.Invoke();
    }

    /// <summary>
    /// What a win earns: the player's car's coins plus the victory bonus, times the money buff's multiplier
    /// (rounded to the nearest coin, halves to even).
    /// </summary>
    public static int WonCoins(int carCoins) =>
        (int)MathF.Round((carCoins + VictoryBonusCoins) * BuffSettings.Multiplier(EnumBuffType.BUFF_MONEY), MidpointRounding.ToEven);

    /// <summary>
    /// Unlike a win, a loss credits no coins and does not freeze the cars.
    /// </summary>
    public void Lose()
    {
        if (_finished) return;
        Sound.StopAll();
        _finished = true;
        _controlManager?.FinishGame();
        OnLose?.Invoke();
    }

    /// <summary>
    /// Works once: the first press hides the tutorial, then the handler detaches itself and clears
    /// the field, leaving OnDestroy nothing to detach.
    /// </summary>
    public void HideTutorial(Vector2 pressPosition)
    {
        Windows?.GetWindow<TutorialWindow>()?.Hide();
        if (_tutorialPanel is not null) _tutorialPanel.OnHoldStart -= HideTutorial;
        _tutorialPanel = null;
    }

    // In play the camera frames every car and zombie (the lobby's view stays on the player's car); whatever is
    // destroyed leaves the frame.
    void FrameAllCars()
    {
        var cars = CharactersContainer.AllCharacters;
        var targets = new Transform[cars.Count];
        var parameters = new CameraGroupTargetParameters[cars.Count];
        for (int i = 0; i < cars.Count; i++)
        {
            targets[i] = cars[i].GetOrCreateFollowTarget().Transform;
            parameters[i] = new CameraGroupTargetParameters(i == 0 ? PlayerCameraWeight : 1f, CarCameraRadius);
        }
        CameraManager.SetTarget(targets, parameters, false);
        CameraManager.Framing?.Frame(targets.Length > 0 ? targets[0] : null, FloorBounds());
        CharactersContainer.OnRemoveCharacter += DropFromCamera;
        if (ZombieSpawner is null) return;
        foreach (var zombie in ZombieSpawner.AllZombies) FrameZombie(zombie);
        ZombieSpawner.OnZombieSpawned += FrameZombie;
    }

    /// <summary>The level's floor: the widest solid ground it holds; its top is the floor's height. None without ground.</summary>
    public Bounds? FloorBounds()
    {
        int ground = Layers.NameToLayer("Ground");
        Bounds? widest = null;
        foreach (var collider in GetComponentsInChildren<Collider>(true))
        {
            if (collider.IsTrigger || collider.SceneObject.Layer != ground) continue;
            var b = collider.Bounds;
            if (widest is not { } w || b.Size.X * b.Size.Z > w.Size.X * w.Size.Z) widest = b;
        }
        return widest;
    }

    static void DropFromCamera(Character car)
    {
        // IsAlive() is a method separate from the car's IsAlive property that Victory reads. The
        // follow target is asked for only when this check passes.
        if (car.IsAlive()) CameraManager.TargetGroup?.RemoveMember(car.GetOrCreateFollowTarget().Transform);
    }

    static void FrameZombie(SimpleZombie zombie)
    {
        if (!zombie.IsAlive()) return;
        CameraManager.TargetGroup?.AddMember(zombie.Transform, 1f, ZombieCameraRadius);
        // Each framed zombie carries its own removal handler, which detaches itself when it runs.
        zombie.OnDestroyZombie += DropZombieFromCamera;
    }

    static void DropZombieFromCamera(SimpleZombie zombie)
    {
        zombie.OnDestroyZombie -= DropZombieFromCamera;
        if (zombie.IsAlive()) CameraManager.TargetGroup?.RemoveMember(zombie.Transform);
    }

    /// <summary>The level a field object (a car, a pickup, a zombie, loot) stands in: it or one of its parents; none outside a level.</summary>
    public static Level? Of(Component part) => part.IsAlive() ? part.GetComponentInParent<Level>(true) : null;

    /// <summary>An effect or loot object from a template, placed under the object of <paramref name="level"/> (the scene root without one).</summary>
    public static T CreateUnder<T>(Level? level, T template) where T : Component =>
        // One-shot effects come from the pool: shots, spawns and pickups make them all the time.
        template is ParticleEmitter { DestroyWhenDone: true } effect
            ? (T)(Component)EffectPool.Spawn(effect, level.OrNull()?.Transform)
            : Objects.Instantiate(template, level.OrNull()?.Transform, false);

    HumanControl CreateHumanControl()
    {
        var window = Windows?.GetOrCreateWindow<ControlWindow>()
            ?? throw new InvalidOperationException("The player's control needs the control window.");
        return new HumanControl(window, window.Panel);
    }

    protected override void OnUpdate()
    {
        // Updates also run between Init and Play, when the turn keeper has no controls yet.
        if (_finished) return;
        _currentGameMode?.Update();
        // If the mode has just ended the level, FinishGame has already emptied the turn keeper's
        // lists, so this Tick does nothing.
        _controlManager?.Tick(Time.DeltaTime);
    }
}
