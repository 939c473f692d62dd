using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A floating health bar over every car of the level. Once the bars have followed their cars, bars that would
/// overlap (cars that touch) are stacked: the higher one moves up until they stand clear of each other.
/// </summary>
public class CharactersWindow : ParameterWindow<List<Character>, bool>
{
    /// <summary>Canvas units kept free between stacked bars.</summary>
    public const float BarGap = 4f;

    [TemplateField] public CharacterInfo? _infoTemplate;
    [TemplateField] public Transform? _view;

    RectTransform[] _bars = new RectTransform[8];
    float[] _above = new float[8];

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

    protected override void OnLateUpdate() => StackBars();

    void StackBars()
    {
        if (_view is null) return;
        int n = 0;
        for (int i = 0; i < _view.ChildCount; i++)
        {
            var obj = _view.GetChild(i).SceneObject;
            if (!obj.ActiveSelf || obj.GetComponent<RectTransform>() is not { } rect) continue;
            if (n == _bars.Length)
            {
                Array.Resize(ref _bars, n * 2);
                Array.Resize(ref _above, n * 2);
            }
            _bars[n] = rect;
            _above[n] = obj.GetComponent<CharacterInfo>()?.Above(rect) ?? rect.SizeDelta.Y * 0.5f;
            n++;
        }
        // Lowest first; each bar then moves up past every lower one it would overlap.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && _bars[j].AnchoredPosition.Y < _bars[j - 1].AnchoredPosition.Y; j--)
            {
                (_bars[j], _bars[j - 1]) = (_bars[j - 1], _bars[j]);
                (_above[j], _above[j - 1]) = (_above[j - 1], _above[j]);
            }
        for (int i = 1; i < n; i++)
        {
            var p = _bars[i].AnchoredPosition;
            float halfWidth = _bars[i].SizeDelta.X * 0.5f, below = _bars[i].SizeDelta.Y * 0.5f;
            for (bool moved = true; moved;)
            {
                moved = false;
                for (int j = 0; j < i; j++)
                {
                    var q = _bars[j].AnchoredPosition;
                    if (MathF.Abs(p.X - q.X) >= halfWidth + _bars[j].SizeDelta.X * 0.5f + BarGap) continue;
                    float clear = q.Y + _above[j] + below + BarGap;
                    if (p.Y >= clear || p.Y + _above[i] + BarGap <= q.Y - _bars[j].SizeDelta.Y * 0.5f) continue;
                    p.Y = clear;
                    moved = true;
                }
            }
            _bars[i].AnchoredPosition = p;
        }
        for (int i = 0; i < n; i++) _bars[i] = null!;
    }

    protected override void OnHided()
    {
        if (_view is null) return;
        // Counts down, so the indexes still to visit stay valid even if a destroyed child leaves
        // its parent at once.
        for (int i = _view.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_view.GetChild(i).SceneObject);
    }
}
