/*
 * Spawns cars in a CarWorld and checks what a skin builds on them and how they collect pickups.
 * The skins are read from the shipped configuration bundle, so a broken skin row or model fails
 * here. Pickups are stand-alone trigger objects that record who tried to take them. The world is
 * created afresh for each test case and disposed after it.
 */
using System.Numerics;
using CarCombat.Tests.Data;
using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Gameplay.Car;

/// <summary>Every shipped car skin dresses the car template; pickups reach the car through its triggers.</summary>
public class CarSkinTests : IDisposable
{
    readonly CarWorld _world = new();

    public void Dispose() => _world.Dispose();

    static List<ConfCarSkin> ShippedSkins()
    {
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        Assert.True(store.Load(new MemoryStream(ShippedBundle.Bytes())));
        var skins = new List<ConfCarSkin>();
        store.Foreach<ConfCarSkin>((ConfCarSkin skin) => skins.Add(skin));
        return skins;
    }

    [Fact]
    public void Every_shipped_skin_gives_model_effects_parts_and_a_standing_body()
    {
        var skins = ShippedSkins();
        Assert.NotEmpty(skins);
        // Skin 23, for example, stands at x = 12 and z = 8, so neighbours are four units apart and
        // do not push each other.
        for (int i = 0; i < skins.Count; i++)
        {
            // Rows of ten, all well inside the ground however many skins ship.
            var car = _world.Spawn(new Vector3(4 * (i % 10), 0, 4 * (i / 10)), skin: skins[i]);
            Assert.NotNull(car.Model);
            Assert.NotNull(car.Effects);
            Assert.NotNull(car.Model!.Interactables);
            Assert.NotEmpty(car.Model.GetComponent<CarDestruction>()!.ActiveParts);
            Assert.Equal(skins[i].stats.health, car.MaxHealth);
            Assert.Equal(skins[i].stats.mass, car.Movement.Rigidbody.Mass);
            // The model hangs under the car's design child, not directly under the car's root.
            Assert.Same(car.Transform.Find(Character.DesignChildName), car.Model.Transform.Parent);
        }
        // The bodies need simulated time to settle before the ground contact and the height within
        // 0.05 of zero mean anything.
        _world.Seconds(1f);
        foreach (var car in EngineLoop.Current.Scenes.FindAll<Character>())
        {
            Assert.True(car.Movement.IsGrounded);
            Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        }
    }

    /// <summary>
    /// Records callers without marking itself as taken; the test sets PickedUp by hand to choose
    /// what the car sees. The event accessors are empty, so subscribers are dropped and never
    /// notified.
    /// </summary>
    sealed class Pickup : Component, IInteractable
    {
        public readonly List<Character> Takers = new();
        public bool PickedUp;

        public event Action<IInteractable>? OnItemDestroy { add { } remove { } }
        public bool IsPickedUp() => PickedUp;
        public void TryInteract(Character character) => Takers.Add(character);
        public EnumInteractableItem GetItemType() => EnumInteractableItem.ARMOR;
    }

    Pickup PlacePickup(Vector3 at)
    {
        var obj = new SceneObject("Pickup");
        obj.Transform.Position = at;
        // As a trigger the sphere reports the overlap without blocking the car.
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        return obj.AddComponent<Pickup>();
    }

    [Fact]
    public void Living_car_takes_a_pickup_it_drives_over_and_a_wreck_does_not()
    {
        var car = _world.Spawn(Vector3.Zero);
        var wreck = _world.Spawn(new Vector3(6, 0, 0));
        wreck.Kill();
        var free = PlacePickup(new Vector3(0, 0.4f, 0));
        var other = PlacePickup(new Vector3(6, 0.4f, 0));
        _world.Host.Step(3);
        // Exactly one entry is expected after three steps, so a lasting overlap must not offer the
        // same pickup again.
        Assert.Equal(new[] { car }, free.Takers);
        Assert.Empty(other.Takers);

        // With PickedUp set, a direct call has to be refused by the car itself: TryInteract on the
        // pickup would have added a second entry.
        free.PickedUp = true;
        car.TryInteract(free);
        Assert.Single(free.Takers);
    }
}
