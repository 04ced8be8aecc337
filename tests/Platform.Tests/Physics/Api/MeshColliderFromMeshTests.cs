/*
 * Builds a MeshCollider from a 10 by 10 render plane, drops a ball on it and checks after 150
 * steps that the ball's centre rests just above the surface.
 */
namespace Pinfall.Platform.Tests.Physics.Api;

public class MeshColliderFromMeshTests
{
    [Fact]
    public void ABallRestsOnACollisionMeshTakenFromARenderMesh()
    {
        using var scene = new PhysicsScene();
        var ground = scene.World.CreateObject("Ground");
        ground.AddComponent<MeshCollider>().SetMesh(PrimitiveMesh.Plane(10f, 10f, subdivisions: 4));
        var ball = scene.Ball(new Vector3(0.3f, 1f, -0.2f));
        scene.Run(150);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.2f);
    }
}
