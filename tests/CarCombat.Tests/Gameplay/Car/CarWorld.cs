/*
 * Builds the world that the car tests share: a headless host, the repository's assets as resource
 * root, the layers and a flat ground. Tests spawn cars from the shipped template, advance time
 * with Seconds or the host, and dispose the world to release the host and the static resource
 * root.
 */
using System.Numerics;
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Car;

/// <summary>The shipped car template on a headless host, over a frictionless ground box.</summary>
sealed class CarWorld : IDisposable
{
    /// <summary>
    /// 0.02 seconds a frame, so 50 frames make one simulated second.
    /// </summary>
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    public readonly SceneObject Ground;

    public CarWorld(bool withGround = true)
    {
        // The order matters: the layers are read from resources, and the ground below looks up its
        // layer by name.
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Templates.DefineLayersFromResources();
        Ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, which puts its top surface at height 0.
        Ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = Ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 1, 200);
        box.Material = new PhysicsMaterial { Friction = 0f };
        Ground.SetActive(withGround);
    }

    /// <summary>
    /// Returns a fresh record on each call, so a test may alter its stats freely.
    /// </summary>
    public static ConfCarSkin Skin(float health = 100, float damagePerVelocity = 3, float minDamage = 20, float maxAngle = 45) => new()
    {
        path = "Cars/Skins/Rookie",
        stats = new ConfCarStats
        {
            mass = 1, drag = 1, angularDrag = 0.1f, maxSpeed = 12, health = health,
            damagePerVelocity = damagePerVelocity, minDamage = minDamage, maxDamage = 60, damageMaxAngle = maxAngle,
        },
    };

    public Character Spawn(Vector3 position, float yaw = 0, ConfCarSkin? skin = null, ControlType type = ControlType.AI)
    {
        var car = Assets.Create<Character>("CharacterController");
        car.Transform.Position = position;
        car.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        // A car needs a skin for its model and stats, so a default one is used when the caller
        // names none.
        car.ChangeSkin(skin ?? Skin());
        car.SetControlType(type);
        return car;
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        Resources.SetRoot(null);
    }
}
