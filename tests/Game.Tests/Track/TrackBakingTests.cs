/*
 * Checks what InstantiateBakedTrack carries from a builder into a free-standing copy. The builder
 * must have built its mesh and objects first; the bake then makes a root with a Mesh child, moves
 * the distributed and attached objects under that root, and switches the builder's object off. The
 * ending part is cloned instead of moved, and only because its snapping is on. Poses are therefore
 * recorded before the bake and compared after it.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.BuilderFixtures;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

public class TrackBakingTests
{
    [Fact]
    public void ABakedCopyHoldsTheMeshTheObjectsAndANewEndingPart()
    {
        // An origin away from zero exposes an offset that is lost or added twice when objects
        // change parent.
        var origin = new Vector3(3, 0, 1);
        using var scene = new TrackScene(Winding(3, seed: 2), origin);
        var builder = scene.AddBuilder(Flat(2, "A"), Flat(3, "B"));
        builder.BakeFileName = "Baked";
        builder.GenerateCollider = true;
        builder.StartPrefab = TrackScene.Template("Start");
        builder.EndingPrefab = TrackScene.Template("Ending");
        builder.EnableEndingSnapping = true;
        var distribute = scene.TrackObject.AddComponent<TrackDistribute>();
        distribute.Prefab = TrackScene.Template("Post");
        distribute.Spacing = 3f;
        var attach = scene.TrackObject.AddComponent<TrackAttach>();
        attach.ObjectPrefab = TrackScene.Template("Flag");
        // Everything has to exist before the bake, hence this build and then the explicit Place
        // for the flag.
        builder.UpdateTrackMesh(ForceHandling.None);
        attach.Place(false);
        // ToList takes a snapshot and the positions are copied as values, because the bake gives
        // these same transforms a new parent.
        var posts = distribute.Objects.ToList();
        var postPositions = posts.Select(t => t.Position).ToList();
        var flagPosition = attach.Object!.Position;
        var ending = builder.EndingPart!;

        var root = builder.InstantiateBakedTrack();

        Assert.Equal("Baked", root.Name);
        Assert.Equal(origin, root.Transform.Position);
        Assert.False(scene.TrackObject.ActiveSelf);
        Assert.Same(scene.Track, root.GetComponent<TrackInfo>()!.Track);

        var mesh = root.Transform.Find("Mesh")!.SceneObject;
        Assert.Same(builder.GetMesh(), mesh.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(scene.TrackObject.GetComponent<MeshRenderer>()!.SharedMaterials, mesh.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.True(mesh.GetComponent<MeshCollider>()!.Triangles.Length > 0);

        var group = root.Transform.Find("Post")!;
        // Compares the transforms themselves and their order: the group's children are the earlier
        // posts, moved and not copied.
        Assert.Equal(posts, Enumerable.Range(0, group.ChildCount).Select(group.GetChild));
        Assert.All(posts, t => Assert.False(t.IsDestroyed));
        // Everything in the copy stands where it stood before the bake, whatever the builder's position.
        Assert.Equal(postPositions, posts.Select(t => t.Position));
        Assert.Equal(flagPosition, attach.Object.Position);
        Assert.Equal(origin, mesh.Transform.Position);
        Assert.Same(root.Transform.Find("AttachedObjects"), attach.Object!.Parent);

        // Ending snapping on, start snapping off: only a new copy of the ending, at the ending part's pose.
        var copies = Enumerable.Range(0, root.Transform.ChildCount).Select(root.Transform.GetChild)
            .Where(t => t.Name.StartsWith("Ending") || t.Name.StartsWith("Start")).ToList();
        var copy = Assert.Single(copies);
        Assert.StartsWith("Ending", copy.Name);
        Assert.NotSame(ending, copy);
        Assert.True(Vector3.Distance(ending.Position, copy.Position) < 1e-4f);
        // The dot product of two equal unit quaternions is 1, so this bound allows only a tiny
        // turn.
        Assert.True(Quaternion.Dot(ending.Rotation, copy.Rotation) > 0.9999f);
    }

    [Fact]
    public void ABakedCopyWithoutColliderHasNone()
    {
        using var scene = new TrackScene(Straight(2));
        var builder = scene.AddBuilder(Flat(2));
        builder.UpdateTrackMesh(ForceHandling.None);

        var root = builder.InstantiateBakedTrack();

        // GenerateCollider is not switched on and nothing was attached, so neither the component
        // nor an empty AttachedObjects group may appear.
        Assert.Null(root.Transform.Find("Mesh")!.SceneObject.GetComponent<MeshCollider>());
        Assert.Null(root.Transform.Find("AttachedObjects"));
    }
}
