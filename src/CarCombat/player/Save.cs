/// <summary>The player's saved state, alive for the entire run; meaningful once the save is loaded.</summary>
// Static by design: every model reaches the saved state as Save.Progress, Save.Inventory and Save.Buffs.
public static class Save
{
    public static readonly PlayerProgress Progress = new();
    public static readonly Inventory Inventory = new();
    public static readonly Buffs Buffs = new();
}
