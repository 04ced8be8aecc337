namespace Platform;

/// <summary>A state of an <see cref="Animator"/>: the clip it plays, the trigger that enters it, and where it goes when the clip ends.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>Setting this trigger enters the state from any state; empty when only <see cref="Next"/> or the default lead here.</summary>
    public string Trigger = "";

    public AnimationClip Clip = new();

    /// <summary>The state entered when a clip that does not loop ends; empty holds the last frame.</summary>
    public string Next = "";
}
