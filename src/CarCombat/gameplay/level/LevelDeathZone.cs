using Engine;

/// <summary>A trigger volume that kills whatever killable falls into it.</summary>
public class LevelDeathZone : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        // A car's collider sits on its skin model, below the object that carries the car: fall back to the body's object.
        var killable = other.SceneObject.GetComponent<IKillable>() ?? other.AttachedRigidbody?.SceneObject.GetComponent<IKillable>();
        if (killable is Character car) car.Kill(DeathCause.Fall);
        else killable?.Kill();
    }

    public void OnTriggerExit(Collider other) { }
}
