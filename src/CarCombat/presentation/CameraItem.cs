using Engine;
using Engine.CameraRig;

/// <summary>One view of the rig: its kind and its virtual camera.</summary>
[Serializable]
public sealed class CameraItem
{
    [TemplateField] public CameraTypeEnum type;
    [TemplateField] public VirtualCamera? camera;
    [TemplateField] public bool switchable;
}
