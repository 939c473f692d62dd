using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>One chest of the chests window: closed, or open with its prize on a plate.</summary>
public class ChestView : Component
{
    [TemplateField] protected Image? _icon;
    [TemplateField] protected SceneObject? _openVFX;
    [TemplateField] protected Text? _message;
    [TemplateField] protected Sprite? _closedIcon;
    [TemplateField] protected Sprite? _openedIcon;

    public Button? Button => GetComponent<Button>();

    public string PrizeText => _message?.Content ?? "";

    bool _open;

    public void SetCloseView()
    {
        _open = false;
        if (_icon is not null) _icon.Sprite = _closedIcon;
        _message?.Transform.Parent?.SceneObject.SetActive(false);
        _openVFX?.SetActive(false);
    }

    public void SetOpenView(string value)
    {
        _open = true;
        if (_icon is not null) _icon.Sprite = _openedIcon;
        if (_message is not null)
        {
            _message.Content = value;
            _message.Transform.Parent?.SceneObject.SetActive(true);
        }
        _openVFX?.SetActive(true);
    }

    public void SetOpenView(int prize) => SetOpenView(prize.ToString(CultureInfo.InvariantCulture));

    // Follows the icon the chest shows; kept as a flag so templates without distinct sprites still work.
    public bool IsOpen() => _open;
}
