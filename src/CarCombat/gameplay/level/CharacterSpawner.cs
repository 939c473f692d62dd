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
        car.ChangeSkin(Singleton<G>.Instance!.Configs!.Get<ConfCarSkin>(_confPath));
        return car;
    }
}
