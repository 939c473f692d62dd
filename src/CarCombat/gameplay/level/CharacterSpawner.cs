using Engine;
using KYV;
using Zentrova.Autogen;

/// <summary>One spawn point of a level: which skin the car wears and who drives it.</summary>
public class CharacterSpawner : Component
{
    public const string CarTemplatePath = "CharacterController";

    [TemplateField] public string _confPath = "";
    [TemplateField] public ControlType _controlType = ControlType.AI;

    public ControlType ControlType => _controlType;

    public Character Spawn()
    {
        var car = Assets.Create<Character>(CarTemplatePath);
        car.Transform.Position = Transform.Position;
        car.Transform.Rotation = Transform.Rotation;
        car.SetControlType(_controlType);
        car.ChangeSkin(SkinFor(Singleton<G>.Instance!.Configs!));
        return car;
    }

    /// <summary>The player's car wears the equipped skin, this point's skin when none is equipped; every other car wears this point's.</summary>
    public ConfCarSkin SkinFor(Zentrova.Config.Configs configs)
    {
        if (_controlType == ControlType.HUMAN && StarterCar.EquippedSkin(Save.Inventory) is { } equipped) return equipped;
        return configs.Get<ConfCarSkin>(_confPath);
    }
}
