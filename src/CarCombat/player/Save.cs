/// <summary>The player's saved state, alive for the entire run; meaningful once the save is loaded.</summary>
public static class Save
{
    public static readonly PlayerProgress Progress = new();
    public static readonly Inventory Inventory = new();
    public static readonly Buffs Buffs = new();
}
