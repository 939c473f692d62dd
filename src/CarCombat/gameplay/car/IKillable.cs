/// <summary>Something that can be destroyed outright.</summary>
public interface IKillable
{
    void Kill();
}
