using Engine;

/// <summary>A coin lying on a level: the car that touches it collects it.</summary>
public class LootCoinOnLevel : LootBase
{
    [TemplateField] public int _coinAmount = 1;

    protected override void OnStart()
    {
        MoveToPicker = true;
        base.OnStart();
        OnTaken.AddListener(TakeCoin);
    }

    public void TakeCoin()
    {
        var inventory = Target?.SceneObject.GetComponent<CharacterCoinInventory>();
        inventory?.AddCoinsToInventory(_coinAmount);
    }
}
