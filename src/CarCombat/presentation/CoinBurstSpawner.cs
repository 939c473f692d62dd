using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Makes a burst of <see cref="Coin"/>s at one point; each bounces to a spot beside the point on the camera's side
/// and reports through <see cref="OnCollect"/> when it has reached the screen corner.
/// </summary>
public class CoinSpawner : Component
{
    const float TargetHeight = -0.3f;
    const float NormalizeEpsilon = 0.00001f;

    public event Action? OnCollect;

    [TemplateField] public Coin? _coinTemplate;
    [TemplateField] public Vector3 _spawnPosition;
    [TemplateField] public Camera? _camera;
    int _createdCoins;

    internal int CreatedCoins => _createdCoins;

    public void Init()
    {
        if (_camera is null || !_camera.IsAlive()) _camera = Camera.Main;
        _createdCoins = 0;
    }

    /// <summary>Creates ceil(count) coins, the first at once and each next one <paramref name="delay"/> seconds of game time later.</summary>
    public Routine CreateWithDelay(float delay, float count) => StartRoutine(CreateEach(delay, count));

    IEnumerator CreateEach(float delay, float count)
    {
        for (int i = 0; i < count; i++)
        {
            Create();
            yield return Wait.Seconds(delay);
        }
    }

    public Coin Create()
    {
        if (_coinTemplate is null || !_coinTemplate.IsAlive())
            throw new InvalidOperationException($"{this}: no coin template set.");
        var coin = Objects.Instantiate(_coinTemplate);
        coin.Transform.SetPositionAndRotation(_spawnPosition, Quaternion.Identity);
        coin.OnEndOfMovement += RaiseCollect;
        _createdCoins++;
        coin.Init(Target());
        return coin;
    }

    void RaiseCollect() => OnCollect?.Invoke();

    /// <summary>A point 0.8 to 1.2 units from the spawn point, within 90 degrees of the direction to the camera.</summary>
    Vector3 Target()
    {
        var camera = _camera is not null && _camera.IsAlive() ? _camera : Camera.Main;
        var toCamera = camera is null ? Vector3.Zero : camera.Transform.Position - _spawnPosition;
        float a = Rng.Range(-90f, 90f) * (MathF.PI / 180f);
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float x = cos * toCamera.X - sin * toCamera.Z;
        float z = sin * toCamera.X + cos * toCamera.Z;
        float length = MathF.Sqrt(x * x + z * z);
        if (length > NormalizeEpsilon) { x /= length; z /= length; }
        else { x = 0f; z = 0f; }
        float r = Rng.Range(0.8f, 1.2f);
        return new Vector3(_spawnPosition.X + r * x, TargetHeight, _spawnPosition.Z + r * z);
    }
}
