namespace Varnel.Managers;

/// <summary>A channel that carries the sound set to play; its listener invokes <see cref="AudioBehaviour.PlaySound"/>.</summary>
public sealed class SoundSetEventChannel : EventChannel<SoundSet>;
