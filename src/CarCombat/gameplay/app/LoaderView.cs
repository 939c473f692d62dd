using Engine;
using Engine.UI;

/// <summary>The loading bar: a filled image whose fill amount is the progress.</summary>
public class LoaderView : Component
{
    [TemplateField] Image? _filler = null;

    /// <summary>The bar's progress, 0 to 1.</summary>
    public float Amount => _filler?.FillAmount ?? 0f;

    protected override void OnWake() => Fill(0f);

    public void Fill(float value)
    {
        if (_filler is not null) _filler.FillAmount = value;
    }
}
