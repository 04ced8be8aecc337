namespace Varnel.Managers;

/// <summary>A shared list of sound sets.</summary>
public sealed class SoundSetList : SharedList<SoundSet>;
