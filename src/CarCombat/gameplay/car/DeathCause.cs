/// <summary>What dealt a hit, and so what destroyed a car.</summary>
public enum DeathCause
{
    Unknown = 0,
    Ram = 1,
    Mine = 2,
    Turret = 3,
    Fall = 4,
}
