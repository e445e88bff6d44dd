using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>Makes the kept music and sound holders on the first screen that needs them.</summary>
public static class AudioHolders
{
    public static void EnsureCreated()
    {
        if (!SoundBase.Instance)
            EngineObject.Instantiate(SoundBase.CreateTemplate());
        if (!MusicBase.Instance)
            EngineObject.Instantiate(MusicBase.CreateTemplate());
    }
}
