namespace Platform;

/// <summary>
/// Pictures and sounds an assembly makes in code for content to name (<c>"painted": "…"</c> on a
/// <see cref="Sprite"/>, <c>"synth": "…"</c> on an <see cref="AudioClip"/>). A class implementing it with
/// a parameterless constructor, in an assembly built on the engine, is found by the type registry like a
/// component; its <see cref="Register"/> runs once and adds its names (<see cref="Sprites.Register"/>,
/// <see cref="SoundSynth.Register"/>).
/// </summary>
public interface IArtLibrary
{
    /// <summary>Registers the library's pictures and sounds by name.</summary>
    void Register();
}
