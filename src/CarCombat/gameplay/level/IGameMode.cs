/// <summary>A level's goal: decides when the level is over and whether the player won.</summary>
public interface IGameMode
{
    event Action<bool>? OnGameModeComplete;
    void Start();
    void Init();
    void Update();
    bool PlayerIsWin();
}
