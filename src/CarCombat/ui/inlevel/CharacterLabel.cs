/*
 * Places a randomly chosen flag above a car and hides the flag image while the car is out of view.
 * Init supplies the character, and until then OnLateUpdate does nothing. After that it runs each
 * frame: it destroys the object once the car is gone, otherwise it tests visibility with
 * IsOffScreenFor and moves the label.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using KYV;

/// <summary>A flag over a car while it is on screen.</summary>
public class CharacterLabel : Component
{
    public const float MaxCameraAngle = 90f;

    [TemplateField] public Sprite[] _flags = Array.Empty<Sprite>();
    [TemplateField] public Image? _flag;
    [TemplateField] public float _yOffset = 2f;

    RectTransform? _rectTransform;
    WindowsController? _windows;
    Character? _character;
    bool _isOffScreen;

    public bool IsOffScreen => _isOffScreen;

    public void Init(Character character)
    {
        _character = character;
        _rectTransform = GetComponent<RectTransform>();
        if (_flag is not null && _flags.Length > 0) _flag.Sprite = _flags[Rng.Range(0, _flags.Length)];
    }

    protected override void OnLateUpdate()
    {
        if (_character is null) return;
        if (!_character.IsAlive() || !_character.IsAlive)
        {
            _character = null;
            EngineObject.Destroy(SceneObject);
            return;
        }
        var camera = CameraManager.Main;
        if (camera is null) return;
        var position = _character.Transform.Position;
        // Tests the car's own position without _yOffset, so the flag can stay enabled while its
        // raised anchor is past the top edge.
        _isOffScreen = IsOffScreenFor(camera, position);
        if (_flag is not null) _flag.Enabled = !_isOffScreen;
        var canvas = (_windows ??= GetComponentInParent<Window>(true)?.Manager)?.Canvas;
        if (canvas is null || _rectTransform is null) return;
        var screen = camera.WorldToScreenPoint(position + new Vector3(0, _yOffset, 0));
        var local = canvas.ScreenToCanvasPosition(screen);
        _rectTransform.AnchoredPosition = new Vector2(local.X, local.Y);
    }

    public static bool IsOffScreenFor(Camera camera, Vector3 position)
    {
        var p = camera.WorldToScreenPoint(position);
        if (p.X <= 0 || p.Y <= 0 || p.X > camera.PixelWidth || p.Y > camera.PixelHeight) return true;
        var direction = position - camera.Transform.Position;
        // A zero vector has no direction to normalise, so a point exactly at the camera skips the
        // angle test.
        if (direction.LengthSquared() == 0f) return false;
        var cos = Vector3.Dot(Vector3.Normalize(direction), camera.Transform.Forward);
        // Catches points behind the camera that still project inside the pixel bounds: cos 0.5 is
        // 60 degrees and passes, cos -0.5 is 120 and is off screen. The clamp keeps rounding
        // beyond 1 from turning Acos into NaN, which would compare as on screen.
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI) > MaxCameraAngle;
    }
}
