/// <summary>A listener told that a camera blend began.</summary>
public delegate void CameraBlendStarted();
