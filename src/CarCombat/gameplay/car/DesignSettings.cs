using Engine;


/// <summary>Colours of the aim line for the player's car and the opponents'.</summary>
public class DesignSettings : SettingsAssetSingleton<DesignSettings>
{
    [TemplateField] public Color _playerTargetingColor = new(0.15f, 0.55f, 1f, 1f);
    [TemplateField] public Color _enemyTargetingColor = new(1f, 0.2f, 0.15f, 1f);

    public Color PlayerTargetingColor => _playerTargetingColor;
    public Color EnemyTargetingColor => _enemyTargetingColor;
}
