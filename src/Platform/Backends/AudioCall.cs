namespace Platform.Backends;

/// <summary>One call the headless audio backend received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string Clip, float Volume, bool Loop);
