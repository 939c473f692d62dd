/*
 * Draws progress, on a scale of 0 to 100, as a partly filled icon over a background icon with a
 * percentage label. SetItem puts the bar at its starting point, then FillTo moves picture and
 * number together and raises OnCompletedFilling at the end. LevelRewardSection subscribes to that
 * event before each FillTo and carries on from it.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Zentrova.Autogen;

/// <summary>The bar that fills toward the level reward item, with its percentage.</summary>
public class LevelRewardFiller : Component
{
    public const string BackgroundName = "BackgroundImg";
    public const string FilledName = "FilledImg";
    public const string ProgressTextName = "ProgressText";

    public event Action? OnCompletedFilling;

    [TemplateField] protected float _fillingTime = 2f;
    /// <summary>
    /// Percentage from which the number's tween starts. The picture starts from its own FillAmount,
    /// and SetItem sets both from one value so that they agree.
    /// </summary>
    float _startProgress;
    Image? _backgroundImage;
    Image? _fillingImage;
    Text? _progressText;

    public float FillingTime => _fillingTime;
    public Image? FillingImage => _fillingImage;
    public Text? ProgressText => _progressText;

    protected override void OnWake()
    {
        _backgroundImage = Transform.FindRecursive(BackgroundName)?.SceneObject.GetComponent<Image>();
        _fillingImage = Transform.FindRecursive(FilledName)?.SceneObject.GetComponent<Image>();
        _progressText = Transform.FindRecursive(ProgressTextName)?.SceneObject.GetComponent<Text>();
    }

    public void SetItem(ConfLevelRewardItem item, float startProgress)
    {
        _startProgress = startProgress;
        if (_backgroundImage is not null) _backgroundImage.Sprite = LoadSprite(item.hidedPreviewIcon);
        if (_fillingImage is not null)
        {
            _fillingImage.Sprite = LoadSprite(item.openPreviewIcon);
            // FillAmount runs from 0 to 1, so a progress of 35 becomes 0.35.
            _fillingImage.FillAmount = startProgress / 100f;
        }
        SetProgressText(startProgress);
    }

    // A missing icon is logged and left blank: the win flow and the player's coins must not hang on a picture.
    static Sprite? LoadSprite(string path)
    {
        // An empty path gives no icon and no log entry; only a path that fails to load is logged.
        if (string.IsNullOrEmpty(path)) return null;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null) Engine.Platform.PlatformLog.Error("LevelRewardFiller: icon " + path + " not found.");
        return sprite;
    }

    public void SetProgressText(float progress)
    {
        // Rounds to whole percents for display only: 66.6 is shown as "67%".
        if (_progressText is not null) _progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0:F0}%", progress);
    }

    public void FillTo(float progress)
    {
        var sequence = Tweens.Sequence();
        if (_fillingImage is not null) sequence.Append(_fillingImage.FillTo(progress / 100f, _fillingTime).SetEase(Ease.OutQuad));
        // Shares the picture's duration and easing, so the number matches the fill on the way.
        // Without a picture this tween alone keeps the sequence running, and the completion event
        // still comes after the full time.
        sequence.Join(Tweens.Value(_startProgress, progress, _fillingTime, SetProgressText).SetEase(Ease.OutQuad));
        // Interface time: the bar fills while game time stands or crawls.
        sequence.SetUnscaled().SetLink(SceneObject).OnCompleted(() => OnCompletedFilling?.Invoke());
    }
}
