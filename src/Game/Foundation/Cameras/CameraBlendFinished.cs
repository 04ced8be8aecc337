/// <summary>A listener told that a camera blend ended.</summary>
public delegate void CameraBlendFinished();
