/// <summary>Something a ram, a mine or a turret can hurt.</summary>
public interface IDamageable
{
    void TakeDamage(DamageInfo info);
}
