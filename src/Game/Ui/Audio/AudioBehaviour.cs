namespace Varnel.Managers;

/// <summary>Plays sound sets on an audio source, unless the sound switch is off.</summary>
public class AudioBehaviour : Component
{
    /// <summary>The sound switch.</summary>
    public SharedValue<bool>? audioStatus;

    /// <summary>The audio source that plays the sounds.</summary>
    public AudioSource? audioSource;

    /// <summary>
    /// Plays one of <paramref name="sound"/>'s clips: a one-shot over whatever the source plays, or the
    /// source's own clip from the start (cutting the previous one). A one-shot's volume scales the
    /// source's volume, which the last sound that was not a one-shot set.
    /// </summary>
    [Wired]
    public void PlaySound(SoundSet sound)
    {
        if (!audioStatus!.Value)
            return;
        var clip = sound.GetSound();
        var source = audioSource!;
        if (sound.isOnePlayShoot)
        {
            source.PlayOneShot(clip, sound.volume);
            return;
        }
        source.Clip = clip;
        source.Volume = sound.volume;
        source.Play();
    }
}
