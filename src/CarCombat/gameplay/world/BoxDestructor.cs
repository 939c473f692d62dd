using Engine;

/// <summary>Keeps a stack of boxes frozen until the first car hits it, then lets them fall loose.</summary>
public class BoxDestructor : Component, ICollisionHandler
{
    Box[] _boxes = Array.Empty<Box>();
    BoxCollider? _collider;
    bool _wasCollided;

    public bool WasCollided => _wasCollided;

    protected override void OnStart()
    {
        _wasCollided = false;
        _boxes = GetComponentsInChildren<Box>(true);
        foreach (var box in _boxes) box.SetKinematic(true);
        _collider = GetComponent<BoxCollider>();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_wasCollided || collision.SceneObject.GetComponent<Character>() is null) return;
        _wasCollided = true;
        if (_collider is not null) _collider.Enabled = false;
        foreach (var box in _boxes) box.SetKinematic(false);
    }
}
