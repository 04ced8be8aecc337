/// <summary>Makes the camera on its object render a depth texture.</summary>
public class CameraDepth : Component
{
    protected override void Awake() => GetComponent<Camera>()!.DepthTextureMode = DepthTextureMode.Depth;
}
