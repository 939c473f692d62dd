using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>Lets resources load ".wav" and ".ogg" files as <see cref="AudioClip"/>s.</summary>
internal static class AudioResources
{
#pragma warning disable CA2255 // Loaders must exist before the first Resources.Load, whoever calls it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(".wav", typeof(AudioClip), Load);
        Resources.RegisterLoader(".ogg", typeof(AudioClip), Load);
        Resources.RegisterPlaceholder(typeof(AudioClip), "silence", path => AudioClip.Silent(ClipName(path)));
    }

    // A clip is known by its file name, as sound banks and feedbacks name it.
    static string ClipName(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    static AudioClip? Load(ResourceFile file)
    {
        try
        {
            return AudioClip.FromFile(ClipName(file.ResourcePath), file.ReadAllBytes(), file.Extension);
        }
        catch (InvalidDataException ex)
        {
            // One damaged sound must not take the templates that name it down with it.
            Resources.TryPlaceholder(file.ResourcePath, typeof(AudioClip), $"sound \"{file.ResourcePath}\" ({file.ResourcePath}{file.Extension}) is damaged: {ex.Message}", out var silence);
            return (AudioClip?)silence;
        }
    }
}
