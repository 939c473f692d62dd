/*
 * Measures what the engine's physics layer costs over bare Jitter2 by running one scene through
 * both. Setup builds the two worlds from the same layout and motion functions, then advances them
 * together until they settle. Each benchmark then steps only its own world, with its own tick
 * counter. Steering depends only on a body's index and the tick, so both sides receive the same
 * sequence of commands. A change to a size, mass, damping or constraint on one side needs its
 * match on the other, or the ratio stops being a fair comparison.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Benchmarks;

/// <summary>
/// 100 steps of a level-sized world (10 car boxes, 30 walking capsules, a ground mesh with walls, 15 triggers),
/// through the engine's physics and built directly on Jitter2 with the same settings.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    const int Steps = 100, Cars = 10, Zombies = 30, Triggers = 15;
    const float Dt = 0.02f, Half = 30f;

    HeadlessHost _host = null!;
    PhysicsWorld _engine = null!;
    /// <summary>
    /// A body's place in these lists is the index that picks its heading or launch, so both worlds
    /// must add bodies in the same order.
    /// </summary>
    readonly List<Rigidbody> _engineCars = new(), _engineZombies = new();

    World _raw = null!;
    readonly List<RigidBody> _rawCars = new(), _rawZombies = new();
    /// <summary>
    /// Never reset between invocations: the 300 settling steps leave both at 300, and each
    /// benchmark call adds 100 to its own.
    /// </summary>
    int _engineTick, _rawTick;

    [GlobalSetup]
    public void Setup()
    {
        BuildEngineWorld();
        BuildRawWorld();
        // Settle both worlds so that the measured steps are steady state.
        for (int i = 0; i < 300; i++) { EngineStep(); RawStep(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// As the baseline, this is the time the engine's result is divided by.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RawJitter()
    {
        for (int i = 0; i < Steps; i++) RawStep();
    }

    [Benchmark]
    public void EngineAdapter()
    {
        for (int i = 0; i < Steps; i++) EngineStep();
    }

    // Shared layout.

    static (Vector3[] Vertices, int[] Triangles) GroundMesh()
    {
        // Ten cells a side over 60 units gives 6-unit squares: 121 vertices and 200 triangles.
        const int n = 10;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(-Half + 2 * Half * x / n, 0, -Half + 2 * Half * z / n);
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Corners of one cell: b is one step along x from a, c one step along z, d both.
                // The order a, c, d and a, d, b makes both normals point up (+Y).
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange([a, c, d, a, d, b]);
            }
        return (verts, tris.ToArray());
    }

    /// <summary>
    /// Each wall is centred on an edge of the ground, 2 high with its foot at y = 0.
    /// </summary>
    static readonly (Vector3 Position, Vector3 Size)[] Walls =
    [
        (new(0, 1, Half), new(2 * Half, 2, 1)), (new(0, 1, -Half), new(2 * Half, 2, 1)),
        (new(Half, 1, 0), new(1, 2, 2 * Half)), (new(-Half, 1, 0), new(1, 2, 2 * Half)),
    ];

    static Vector3 CarStart(int i) => new(-20 + 4 * i, 0.6f, -10);
    /// <summary>
    /// Six to a row, five rows: index 7 stands at x = -15, z = 9.
    /// </summary>
    static Vector3 ZombieStart(int i) => new(-25 + 10 * (i % 6), 1.0f, 5 + 4 * (i / 6));
    static Vector3 TriggerAt(int i) => new(-21 + 3 * i, 0.5f, 0);

    /// <summary>
    /// A horizontal velocity of length 1.5. Neighbouring indices differ by 1.7 radians, and each
    /// direction turns 0.01 radians a tick, a full circle in about 628 ticks.
    /// </summary>
    static Vector3 ZombieHeading(int i, int tick)
    {
        float a = i * 1.7f + tick * 0.01f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 1.5f;
    }

    static Vector3 CarLaunch(int i, int tick) => new Vector3(MathF.Sin(i + tick), 0, MathF.Cos(i + tick)) * 12f;

    // Engine world.

    void BuildEngineWorld()
    {
        _host = new HeadlessHost();
        _engine = PhysicsWorld.Current;
        var (verts, tris) = GroundMesh();
        new SceneObject("Ground").AddComponent<MeshCollider>().SetMesh(verts, tris);
        foreach (var (pos, size) in Walls)
        {
            var w = new SceneObject("Wall");
            w.Transform.Position = pos;
            w.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject("Car");
            car.Transform.Position = CarStart(i);
            car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            rb.AngularDrag = 0f; // the raw world has no drag: keep the motion alike
            rb.MaxAngularVelocity = 6.2831855f;
            _engineCars.Add(rb);
        }
        for (int i = 0; i < Zombies; i++)
        {
            var z = new SceneObject("Zombie");
            z.Transform.Position = ZombieStart(i);
            var cap = z.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f;
            // Height here includes both round ends, whereas Jitter2's capsule takes only the
            // straight part: 1.8 - 2 * 0.3 = 1.2, the length used in the raw world.
            cap.Height = 1.8f;
            var rb = z.AddComponent<Rigidbody>();
            rb.AngularDrag = 0f;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            _engineZombies.Add(rb);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var t = new SceneObject("Pickup");
            t.Transform.Position = TriggerAt(i);
            var s = t.AddComponent<SphereCollider>();
            s.Radius = 0.75f;
            s.IsTrigger = true;
        }
    }

    void EngineStep()
    {
        // Counting starts at 1, so any 100 consecutive steps hold exactly two car launches; the
        // first run after settling launches at ticks 350 and 400.
        int tick = ++_engineTick;
        for (int i = 0; i < _engineZombies.Count; i++)
        {
            var rb = _engineZombies[i];
            // Only the horizontal part is overwritten; keeping Y lets gravity and ground contact
            // go on acting.
            rb.Velocity = ZombieHeading(i, tick) + new Vector3(0, rb.Velocity.Y, 0);
        }
        if (tick % 50 == 0)
            for (int i = 0; i < _engineCars.Count; i++)
            {
                var rb = _engineCars[i];
                rb.Velocity = CarLaunch(i, tick) + new Vector3(0, rb.Velocity.Y, 0);
            }
        _engine.Step(Dt);
        // Dispatch is timed with the step, so its cost counts towards the engine's figure.
        _engine.Dispatch();
    }

    // The same world on Jitter2 alone.

    sealed class TriggerShape(float radius) : SphereShape(radius);

    /// <summary>
    /// Returning false drops the pair before narrow phase, so raw triggers sit in the broad phase
    /// but never produce contacts.
    /// </summary>
    sealed class SkipTriggers : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not TriggerShape && b is not TriggerShape;
    }

    void BuildRawWorld()
    {
        // Deactivation is off so that resting bodies keep being simulated and the load stays even
        // from step to step.
        _raw = new World { AllowDeactivation = false, SubstepCount = 4, SolveMode = SolveMode.Deterministic };
        _raw.BroadPhaseFilter = new SkipTriggers();
        _raw.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        var (verts, tris) = GroundMesh();
        var jv = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) jv[i] = new JVector(verts[i].X, verts[i].Y, verts[i].Z);
        var mesh = new TriangleMesh(jv, tris, true);
        var ground = _raw.CreateRigidBody();
        // One shape per triangle, all on a single body. Preserve skips recomputing mass from the
        // shapes, which a static ground does not need.
        for (int i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        foreach (var (pos, size) in Walls)
            AddStatic(new BoxShape(size.X, size.Y, size.Z), pos);
        for (int i = 0; i < Cars; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1, 1, 2), MassInertiaUpdateMode.Preserve);
            b.Position = J(CarStart(i));
            b.Damping = (0f, 0f);
            // Must follow AddShape, because the inertia is worked out from the attached shapes and
            // scaled to this mass.
            b.SetMassInertia(10f);
            _rawCars.Add(b);
        }
        for (int i = 0; i < Zombies; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new CapsuleShape(0.3f, 1.2f), MassInertiaUpdateMode.Preserve);
            b.Position = J(ZombieStart(i));
            b.Damping = (0f, 0f);
            b.SetMassInertia(1f);
            // Leaves turning about Y only, the counterpart of freezing X and Z rotation on the
            // engine's side.
            b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            _rawZombies.Add(b);
        }
        for (int i = 0; i < Triggers; i++) AddStatic(new TriggerShape(0.75f), TriggerAt(i));
    }

    void AddStatic(RigidBodyShape shape, Vector3 pos)
    {
        var b = _raw.CreateRigidBody();
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.Position = J(pos);
        b.MotionType = MotionType.Static;
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    void RawStep()
    {
        int tick = ++_rawTick;
        for (int i = 0; i < _rawZombies.Count; i++)
        {
            var b = _rawZombies[i];
            var h = ZombieHeading(i, tick);
            b.Velocity = new JVector(h.X, b.Velocity.Y, h.Z);
        }
        if (tick % 50 == 0)
            for (int i = 0; i < _rawCars.Count; i++)
            {
                var b = _rawCars[i];
                var v = CarLaunch(i, tick);
                b.Velocity = new JVector(v.X, b.Velocity.Y, v.Z);
            }
        // The false keeps Jitter2 on the calling thread instead of its worker threads.
        _raw.Step(Dt, false);
    }
}
