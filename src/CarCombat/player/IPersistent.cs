using Zentrova.Autogen;

/// <summary>A live piece of player state that the save record is copied into and collected from.</summary>
public interface IPersistent
{
    void Load(DataGame data);
    void Save(DataGame data);
}
