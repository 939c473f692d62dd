/*
 * Each show with a list adds one CharacterInfo per character under _view, and OnHided destroys the
 * children of _view, so the next show after a hide starts empty.
 */
using System.Numerics;
using Engine;

/// <summary>A floating health bar over every car of the level.</summary>
public class CharactersWindow : ParameterWindow<List<Character>, bool>
{
    [TemplateField] public CharacterInfo? _infoTemplate;
    [TemplateField] public Transform? _view;

    protected override void OnShow(List<Character> characters, bool isNeedScore)
    {
        if (characters.Count == 0 || _infoTemplate is null || _view is null) return;
        foreach (var car in characters)
        {
            var info = Objects.Instantiate(_infoTemplate, _view, false);
            info.Transform.LocalPosition = Vector3.Zero;
            info.Transform.LocalRotation = Quaternion.Identity;
            info.Transform.LocalScale = Vector3.One;
            info.Init(car, isNeedScore);
        }
    }

    protected override void OnHided()
    {
        if (_view is null) return;
        // Counts down, so the indexes still to visit stay valid even if a destroyed child leaves
        // its parent at once.
        for (int i = _view.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_view.GetChild(i).SceneObject);
    }
}
