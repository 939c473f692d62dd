using Engine;
using Engine.UI;

/// <summary>The loading bar: a filled image whose fill amount is the progress, and a line for a start-up that failed.</summary>
public class LoaderView : Component
{
    [TemplateField] Image? _filler = null;
    [TemplateField] Text? _message = null;

    /// <summary>The message shown over the bar; empty while loading goes well.</summary>
    public string Message => _message?.Content ?? "";

    public void ShowMessage(string text)
    {
        if (_message is not null) _message.Content = text;
    }

    /// <summary>The bar's progress, 0 to 1.</summary>
    public float Amount => _filler?.FillAmount ?? 0f;

    protected override void OnWake() => Fill(0f);

    public void Fill(float value)
    {
        if (_filler is not null) _filler.FillAmount = value;
    }
}
