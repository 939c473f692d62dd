/*
 * Checks that a stack of boxes stays kinematic while nothing touches it and that a car's impact
 * frees every box. The car world supplies the physics host and the car.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;

namespace CarCombat.Tests.Gameplay.World;

public class BoxStackTests : IDisposable
{
    readonly CarWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_stack_stands_frozen_until_a_car_rams_it_and_then_falls_loose()
    {
        var stack = Assets.Create<BoxDestructor>("Objects/Traps/BoxStack");
        stack.Transform.Position = new Vector3(0, 0, 5);
        var boxes = stack.GetComponentsInChildren<Box>();
        var car = _world.Spawn(Vector3.Zero);
        _world.Seconds(0.5f);
        Assert.All(boxes, b => Assert.True(b.GetComponent<Rigidbody>()!.IsKinematic));

        // The half second before this shows that standing alone does not release the boxes. The
        // stack is 5 units away along z, and 1.5 s leaves time to reach it.
        car.Movement.Charge(1f);
        _world.Seconds(1.5f);

        Assert.True(stack.WasCollided);
        Assert.All(boxes, b => Assert.False(b.GetComponent<Rigidbody>()!.IsKinematic));
    }
}
