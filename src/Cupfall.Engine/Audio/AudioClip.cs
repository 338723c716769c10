using Cupfall.Engine.Core;

namespace Cupfall.Engine.Audio;

/// <summary>A sound file; the audio device decodes it when it is first played.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>The device's own handle once loaded.</summary>
    public object? BackendHandle { get; set; }
}
