using System.Collections;
using System.Globalization;
using Engine;
using KYV;

/// <summary>The level in play, the object that parents it and the coins earned in it.</summary>
public class Session : Component
{
    public const string ObjectName = "Session";
    public const string LevelHolderName = "LevelHolder";
    public const string LevelNameFormat = "Level {0}";

    Action? _victory;
    Action? _lose;
    int _earnedCoinsAmount;
    uint? _templateLevel;

    public Level? Level { get; private set; }
    public SceneObject? LevelHolder { get; private set; }
    public int EarnedCoins => _earnedCoinsAmount;

    /// <summary>The game loop the session works for; set when the loop creates it.</summary>
    public GameLoop? Loop { get; internal set; }

    public WindowsController? Windows => Loop.OrNull()?.Windows;

    public void Init(Action victory, Action lose)
    {
        _victory = victory;
        _lose = lose;
    }

    public IEnumerator LoadLevel(int level)
    {
        var windows = Windows;
        windows?.Shipped<MainWindow>()?.Show();
        windows?.Shipped<CoinsCounterWindow>()?.Show();
        // Progress as it was, for the case that no level at all can be built.
        var before = new Zentrova.Autogen.DataGame();
        Save.Progress.Save(before);
        for (int attempt = 0; ; attempt++)
        {
            TryClear();
            uint id = Save.Progress.LevelId;
            try
            {
                CreateLevel(id);
                Subscribe(Level!);
                Level!.Init();
                break;
            }
            catch (Exception e)
            {
                Level = null;
                if (attempt + 1 >= MaxLevelsSkipped)
                {
                    TryClear();
                    Save.Progress.Load(before);
                    throw;
                }
                ReportBroken(id, e);
                // A level that cannot be built is skipped like a lost level the player chose to skip.
                Save.Progress.IncLevel();
            }
        }
        yield return null;
    }

    // More broken levels in a row than this means broken content: progress is left as it was.
    const int MaxLevelsSkipped = 8;
    readonly HashSet<uint> _reportedBroken = new();

    void ReportBroken(uint id, Exception e)
    {
        if (!_reportedBroken.Add(id)) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Session.LoadLevel: Level {0} ({1}) could not be built ({2}); moving on to the next level.",
            id, string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, id), e.Message));
    }

    public IEnumerator Launch()
    {
        _earnedCoinsAmount = 0;
        Level!.Play();
        yield return null;
        // The garbage of building and starting the level goes now, while the level opens, so the collector has no
        // cause to pause the play that follows: play itself makes next to none.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    public void CreateLevel(uint level)
    {
        // Only the level in play keeps its template cached: a long session would otherwise hold every level's.
        if (_templateLevel is { } previous && previous != level) Resources.Unload(LevelSettings.TemplatePath(previous));
        _templateLevel = level;
        if (!LevelHolder.IsAlive()) LevelHolder = new SceneObject(LevelHolderName);
        var copy = Objects.Instantiate(LevelSettings.GetTemplateByID(level), LevelHolder!.Transform, false);
        copy.Name = string.Format(CultureInfo.InvariantCulture, LevelNameFormat, level);
        Level = copy.GetComponent<Level>()
            ?? throw new InvalidOperationException("Level template " + level.ToString(CultureInfo.InvariantCulture) + " has no Level component.");
        Level.Session = this;
    }

    public void TryClear()
    {
        if (!LevelHolder.IsAlive())
        {
            LevelHolder = null;
            return;
        }
        if (Level.IsAlive())
        {
            Level!.OnVictory -= _victory;
            Level.OnLose -= _lose;
        }
        var holder = LevelHolder!.Transform;
        for (int i = holder.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(holder.GetChild(i).SceneObject);
        EngineObject.Destroy(LevelHolder);
        LevelHolder = null;
        RunRoutine(TrimOnceDestroyed());
    }

    // The level's objects go at the end of this frame; what they held natively is free in the next, and its pages go
    // back to the system, or a long session would keep the most any level ever needed.
    static IEnumerator TrimOnceDestroyed()
    {
        yield return null;
        Engine.Platform.NativeHeap.Trim();
    }

    // Tests hand over levels built in code.
    internal void Adopt(Level level)
    {
        Level = level;
        level.Session = this;
        Subscribe(level);
    }

    void Subscribe(Level level)
    {
        level.OnVictory += _victory;
        level.OnLose += _lose;
    }

    public void AddEarnedCoins(int amount) => _earnedCoinsAmount += amount;

    protected override void OnDisable() => EngineObject.Destroy(SceneObject);
}
