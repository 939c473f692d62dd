/*
 * Copies one level record into get-only properties that LevelSettings searches and reads; values
 * are taken as configured, and the fog colour stays unparsed text.
 */
using Zentrova.Autogen;

/// <summary>One configured level.</summary>
public class LevelData
{
    public EnumLevelType Type { get; }
    public uint ID { get; }
    public float LevelTimer { get; }
    public string FogColor { get; }
    public string Skybox { get; }

    public LevelData(ConfLevelData config)
    {
        Type = config.levelType;
        ID = config.levelID;
        LevelTimer = config.levelTimer;
        FogColor = config.levelFog;
        Skybox = config.levelSkybox;
    }
}
