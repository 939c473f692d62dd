/*
 * Draws one calendar day by setting sprites, colours and markers on optional parts, so a template
 * may leave some of them out. SetItemView gives the day its icon and time text in the default look
 * and comes first. SetReceivedView, SetNewView and ChangeBackground then restyle it, and since
 * they write the same background and time colour, the last call wins.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>One day of the daily calendar.</summary>
public class DailyRewardView : Component
{
    public enum BackgroundEnum { DEFAULT = 0, RECEIVED = 1, LAST_DAY = 2 }

    [TemplateField] protected Image? _background;
    [TemplateField] protected Image? _icon;
    [TemplateField] protected Text? _message;
    [TemplateField] protected Text? _time;
    [TemplateField] protected Sprite? _defaultBackground;
    [TemplateField] protected Sprite? _getBackground;
    [TemplateField] protected Sprite? _currentBackground;
    [TemplateField] protected Sprite? _lastDayBackground;
    [TemplateField] protected SceneObject? _newVFX;
    [TemplateField] protected SceneObject? _receivedMarker;
    [TemplateField] protected Color _defaultColour = Color.White;
    [TemplateField] protected Color _currentColour = Color.White;
    [TemplateField] protected Color _getColour = Color.White;
    [TemplateField] protected Color _lastDayColour = Color.White;

    public Sprite? Background => _background?.Sprite;
    public string TimeText => _time?.Content ?? "";
    /// <summary>
    /// Without a time text this gives the default Color value, not the white that the colour fields
    /// start with.
    /// </summary>
    public Color TimeColour => _time?.Color ?? default;
    public bool IsReceivedMarked => _receivedMarker?.ActiveSelf ?? false;

    public void SetItemView(Sprite? icon, string timeMessage)
    {
        if (_icon is not null) _icon.Sprite = icon;
        if (_message is not null)
        {
            _message.Content = "";
            _message.Color = _defaultColour;
        }
        SetBackground(_defaultBackground);
        if (_time is not null)
        {
            _time.Content = timeMessage;
            _time.Color = _defaultColour;
        }
    }

    public void SetReceivedView()
    {
        // Hides the message object, which stays hidden until SetNewView turns it on again.
        _message?.SceneObject.SetActive(false);
        SetTimeColour(_getColour);
        SetBackground(_getBackground);
        _receivedMarker?.SetActive(true);
    }

    /// <summary>
    /// Also undoes SetReceivedView, turning the message back on and the marker off, so it can
    /// follow that call on the same view.
    /// </summary>
    public void SetNewView()
    {
        _icon?.SceneObject.SetActive(true);
        _message?.SceneObject.SetActive(true);
        if (_message is not null) _message.Color = _defaultColour;
        SetTimeColour(_currentColour);
        SetBackground(_currentBackground);
        _newVFX?.SetActive(true);
        _receivedMarker?.SetActive(false);
    }

    /// <summary>
    /// Only RECEIVED changes more than the background and time colour. A day already marked as
    /// received keeps its marker when it gets the LAST_DAY look.
    /// </summary>
    public void ChangeBackground(BackgroundEnum bgr)
    {
        switch (bgr)
        {
            case BackgroundEnum.LAST_DAY:
                SetBackground(_lastDayBackground);
                SetTimeColour(_lastDayColour);
                break;
            case BackgroundEnum.RECEIVED:
                SetReceivedView();
                break;
            // Takes DEFAULT and also values outside the enum.
            default:
                SetBackground(_defaultBackground);
                SetTimeColour(_defaultColour);
                break;
        }
    }

    void SetBackground(Sprite? sprite)
    {
        if (_background is not null) _background.Sprite = sprite;
    }

    void SetTimeColour(Color colour)
    {
        if (_time is not null) _time.Color = colour;
    }
}
