/*
 * Finds its button and label on waking, passes clicks to one stored handler, and shows or hides
 * both parts together; a part that was not found is skipped.
 */
using Engine;
using Engine.UI;

/// <summary>The "no, thanks" button of an offer; its parts are the children "Button" and "Button/Text".</summary>
public class SkipButton : Component
{
    Button? _button;
    Text? _text;
    Action? _callback;

    public void SetHandler(Action handler) => _callback = handler;

    public void SetText(string text)
    {
        if (_text is not null) _text.Content = text;
    }

    protected override void OnWake()
    {
        _button = Transform.Find("Button")?.SceneObject.GetComponent<Button>();
        _text = Transform.Find("Button/Text")?.SceneObject.GetComponent<Text>();
        // Reads _callback at click time, so SetHandler may come after waking and may swap the
        // handler, but one must be set before a click.
        _button?.OnClick.AddListener(() => _callback!());
    }

    public void ShowView() => SetView(true);

    public void HideView() => SetView(false);

    void SetView(bool visible)
    {
        _button?.SceneObject.SetActive(visible);
        _text?.SceneObject.SetActive(visible);
    }
}
