namespace Varnel.Managers;

/// <summary>One sound effect: interchangeable clips (one picked at random each time), a volume and how it plays.</summary>
public class SoundSet : Asset
{
    /// <summary>A free label; nothing reads it.</summary>
    public string tag = "";

    /// <summary>The interchangeable clips (at least one).</summary>
    public AudioClip[] soundsElements = [];

    /// <summary>True: a one-shot overlapping the source's other sounds. False: the source's clip, restarted.</summary>
    public bool isOnePlayShoot;

    /// <summary>Playing volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>One of the clips, each with the same chance.</summary>
    public AudioClip GetSound() => soundsElements[Random.Range(0, soundsElements.Length)];
}
