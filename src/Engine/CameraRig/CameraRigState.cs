using System.Runtime.CompilerServices;

namespace Engine.CameraRig;

/// <summary>
/// One loop's camera rig: its virtual cameras, brains, target groups and shake listeners. After the components'
/// late updates (so targets have moved) it centres the groups, places the virtual cameras, then runs the brains.
/// </summary>
internal sealed class CameraRigState
{
    static readonly ConditionalWeakTable<EngineLoop, CameraRigState> States = new();

    public readonly List<VirtualCamera> Cameras = new(8);
    public readonly List<CameraBrain> Brains = new(2);
    public readonly List<TargetGroup> Groups = new(2);
    public readonly List<CameraShake> Shakes = new(2);
    public long Stamp;

    CameraRigState(EngineLoop loop) => loop.AddHook(FramePhase.LateUpdate, Tick);

    public static CameraRigState Of(EngineLoop loop) => States.GetValue(loop, static l => new CameraRigState(l));

    public VirtualCamera? LiveCamera()
    {
        VirtualCamera? live = null;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (c.IsActiveAndEnabled && (live is null || c.ActivationStamp > live.ActivationStamp)) live = c;
        }
        return live;
    }

    void Tick()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Groups.Count; i++) Groups[i].Refresh();
        for (int i = 0; i < Cameras.Count; i++) Cameras[i].UpdatePose(dt);
        var live = LiveCamera();
        float realDt = Time.UnscaledDeltaTime;
        for (int i = 0; i < Brains.Count; i++) Brains[i].Tick(live, realDt);
    }
}
