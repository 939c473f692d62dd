namespace Engine;

/// <summary>Points in a frame where engine modules (UI, physics, tweens, rendering) hook in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After the host delivered input; pointer events are dispatched here.</summary>
    Input,
    /// <summary>Inside each fixed step, after the components' fixed updates: the physics step.</summary>
    PhysicsStep,
    /// <summary>Inside each fixed step, after the physics step: queued contact and trigger callbacks.</summary>
    AfterPhysicsStep,
    /// <summary>After the components' per-frame updates (tweens, animators).</summary>
    Update,
    /// <summary>After the components' late updates (camera brains).</summary>
    LateUpdate,
    /// <summary>Drawing: 3D world, UI canvas, overlay (hosts with a renderer only).</summary>
    Render,
}
