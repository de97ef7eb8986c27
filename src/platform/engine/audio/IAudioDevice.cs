namespace Grelvo.Platform.Engine;

/// <summary>What the engine needs of the machine to be heard: any number of voices, mixed together.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice, which frees itself at its end.</summary>
    /// <returns>Its id, never used again; 0 when it could not start.</returns>
    int Play(AudioClip clip, double fromSeconds);

    /// <summary>Called every frame for each voice that plays, the first time before it is heard.</summary>
    void Adjust(int voice, float volume, bool loop);

    /// <summary>Does nothing for a voice that has ended.</summary>
    void Stop(int voice);
}
