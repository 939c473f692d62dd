using Engine;
using KYV;
using Zentrova.Autogen;

/// <summary>
/// One spawn point of a level: which skin the car wears and who drives it, and whether it is the level's boss:
/// a car drawn larger, wearing the boss mark and carrying a purse of coins for whoever destroys it.
/// </summary>
public class CharacterSpawner : Component
{
    public const string CarTemplatePath = "CharacterController";
    public const string BossMarkPath = "Objects/BossMark";
    public const string BossMarkName = "BossMark";
    public const float BossScale = 1.3f;

    [TemplateField] public string _confPath = "";
    [TemplateField] public ControlType _controlType = ControlType.AI;
    [TemplateField] public bool _boss;
    /// <summary>Coins the car carries from the start; they pass to the car that destroys it.</summary>
    [TemplateField] public int _startCoins;

    public ControlType ControlType => _controlType;
    public bool IsBoss => _boss;

    public Character Spawn()
    {
        var car = Assets.Create<Character>(CarTemplatePath);
        car.Transform.Position = Transform.Position;
        car.Transform.Rotation = Transform.Rotation;
        car.SetControlType(_controlType);
        // The skin is built under the design root, so a boss's model, collider and ground probe all come out larger.
        var design = car.Transform.Find(Character.DesignChildName);
        if (_boss && design is not null) design.LocalScale *= BossScale;
        car.ChangeSkin(SkinFor(Singleton<G>.Instance!.Configs!));
        if (_boss && design is not null)
        {
            var mark = Assets.Create<SceneObject>(BossMarkPath);
            mark.Name = BossMarkName;
            mark.Transform.SetParent(design, false);
        }
        if (_startCoins > 0) car.CoinInventory.AddCoinsToInventory(_startCoins);
        return car;
    }

    /// <summary>The player's car wears the equipped skin, this point's skin when none is equipped; every other car wears this point's.</summary>
    public ConfCarSkin SkinFor(Zentrova.Config.Configs configs)
    {
        if (_controlType == ControlType.HUMAN && StarterCar.EquippedSkin(Save.Inventory) is { } equipped) return equipped;
        return configs.Get<ConfCarSkin>(_confPath);
    }
}
