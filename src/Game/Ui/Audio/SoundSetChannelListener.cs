namespace Varnel.Managers;

/// <summary>Ties a sound-set channel to an authored response; a handler without an argument receives the sound set.</summary>
public sealed class SoundSetChannelListener : ValueChannelListener<SoundSet>;
