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

    public void Init(Action victory, Action lose)
    {
        _victory = victory;
        _lose = lose;
    }

    public IEnumerator LoadLevel(int level)
    {
        var windows = Singleton<G>.Instance?.Windows.OrNull();
        LevelContext.Window<MainWindow>(windows)?.Show();
        LevelContext.Window<CoinsCounterWindow>(windows)?.Show();
        TryClear();
        CreateLevel(Save.Progress.LevelId);
        Subscribe(Level!);
        Level!.Init();
        yield return null;
    }

    public IEnumerator Launch()
    {
        _earnedCoinsAmount = 0;
        Level!.Play();
        yield return null;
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
    }

    // Tests hand over levels built in code.
    internal void Adopt(Level level)
    {
        Level = level;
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
