/*
 * Runs the bake tool and the content loader over the real content folder, so a level edited
 * without a new bake fails here. Tests that change or damage data work on a temporary copy from
 * CopyOfContent and leave the shipped files alone. Tests that need a live course call LoadContent
 * and then Instantiate, which clones the Course template and steps the world once; the ball tests
 * go on to run physics on the result. The caller disposes both the host and the copy.
 */
using Pinfall.Game.Tests.Levels;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

/// <summary>The courses shipped in content/levels: stored meshes that match their tracks, shown and collided with as stored.</summary>
public class ShippedCourseTests
{
    private static readonly string Content = ShippedContent.Folder;

    [Fact]
    public void EveryShippedStoredMeshMatchesAFreshBuild()
    {
        var courses = Directory.GetFiles(Path.Combine(Content, "levels"), "*.json")
            .Where(f => File.ReadAllText(f).Contains("\"StoredCourse\"")).ToList();
        // Without this the test would also pass on a folder holding no stored course, where there
        // is nothing to compare.
        Assert.NotEmpty(courses);

        var problems = CourseBakeTool.Check(Content, TextWriter.Null);

        Assert.Empty(problems);
    }

    [Fact]
    public void TheCheckNamesAStaleLevelAndABakeMendsIt()
    {
        using var copy = CopyOfContent();
        var level = Path.Combine(copy.Path, "levels", "course.json");
        // Relies on this exact text in course.json: were the point written differently, Replace
        // would change nothing and the level would not become stale. Moving the point from 56 to
        // 60 alters the track while its stored mesh stays as it was.
        File.WriteAllText(level, File.ReadAllText(level).Replace("[2, -2.5, 56]", "[2, -2.5, 60]"));
        var errors = new StringWriter();

        Assert.Equal(1, CourseBakeTool.BakeAll(copy.Path, check: true, TextWriter.Null, errors));
        Assert.Contains("levels/course.json", errors.ToString());
        Assert.Contains("stale", errors.ToString());

        // Bake returns 0 on success, where the check above returned 1 for the stale level. The
        // check that follows proves that the new mesh matches the edited track.
        Assert.Equal(0, CourseBakeTool.Bake(copy.Path, level, TextWriter.Null, TextWriter.Null));
        Assert.Empty(CourseBakeTool.Check(copy.Path, TextWriter.Null));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    public void ACourseWithABrokenStoredMeshShowsNothingAndSaysWhy(string damage)
    {
        using var copy = CopyOfContent();
        var mesh = Path.Combine(copy.Path, "levels", "course.trackmesh");
        // Keeping 1000 bytes leaves the header whole but cuts the data after it; the slice needs a
        // stored file at least that long.
        if (damage == "missing")
            File.Delete(mesh);
        else
            File.WriteAllBytes(mesh, File.ReadAllBytes(mesh)[..1000]);
        using var host = LoadContent(copy.Path);

        var course = Instantiate(host);

        var error = Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("levels/course.trackmesh", error.Message);
        Assert.Contains(damage == "missing" ? "missing" : "damaged", error.Message);
        // The Mesh object is still made, but empty and as the only child, so the start and finish
        // lines are left out too.
        var shown = course.Transform.Find("BakedTrack/Mesh")!.SceneObject;
        Assert.Null(shown.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(0, shown.GetComponent<MeshCollider>()!.Triangles.Length);
        Assert.Equal(1, course.Transform.Find("BakedTrack")!.ChildCount);
    }

    [Fact]
    public void TheCourseShowsItsStoredMeshAndCollidesWithIt()
    {
        using var host = LoadContent(Content);

        var course = Instantiate(host);

        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        var baked = course.Transform.Find("BakedTrack")!;
        var shown = baked.Find("Mesh")!.SceneObject;
        Assert.Equal(LayerMask.NameToLayer("Track"), shown.Layer);
        var mesh = shown.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(["TrackFloor", "TrackBorder"], shown.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m!.Name));
        // It collides with the collider stored beside the mesh, not with the mesh's own triangles.
        var collider = shown.GetComponent<MeshCollider>()!;
        var stored = TrackMeshFile.Load(Path.Combine(Content, "levels", "course.trackmesh"), "course").Collider!;
        Assert.Equal(stored.Vertices, collider.Vertices.ToArray());
        Assert.Equal(stored.Triangles, collider.Triangles.ToArray());
        // Three indices make a triangle, so the collider has at least one triangle and at most
        // half as many as the shown mesh.
        Assert.InRange(collider.Triangles.Length, 3, mesh.Triangles.Length / 2);
        // The followers find the track on the baked course, shared with the builder's.
        var builderTrack = course.Transform.Find("Track")!.SceneObject.GetComponent<TrackInfo>()!.Track;
        Assert.Same(builderTrack, baked.SceneObject.GetComponent<TrackInfo>()!.Track);
        Assert.NotNull(baked.Find("TrackStartLine(Clone)"));
        Assert.NotNull(baked.Find("TrackFinishLine(Clone)"));
    }

    [Theory]
    [InlineData(0f, 0.6f, 5f, 0f)]      // on the first straight: rests on the floor
    [InlineData(2f, -1.9f, 55f, -2.5f)] // on the last straight, below the slope
    public void ABallRestsOnTheCourseSurface(float x, float y, float z, float floor)
    {
        using var host = LoadContent(Content);
        Instantiate(host);
        var ball = Ball(host, new Vector3(x, y, z));

        // A ball of radius 0.25 rests with its centre 0.25 above the floor, so the range allows
        // 0.05 either way: a floor at -2.5 gives about -2.25. Both balls start with 0.35 of air
        // beneath them.
        host.AdvanceFrames(120);

        Assert.InRange(ball.Transform.Position.Y, floor + 0.2f, floor + 0.3f);
    }

    [Fact]
    public void ABallFallsThroughTheGapOfTheDisabledSegment()
    {
        using var host = LoadContent(Content);
        Instantiate(host);
        // Same x and height as the ball that comes to rest at z = 55, but over the disabled
        // segment, so it must drop far below the floor's -2.5.
        var ball = Ball(host, new Vector3(2f, -1.9f, 40f));

        host.AdvanceFrames(120);

        Assert.True(ball.Transform.Position.Y < -6f, $"{ball.Transform.Position}");
    }

    private static SceneObject Ball(HeadlessHost host, Vector3 at)
    {
        var ball = host.World.CreateObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    private static SceneObject Instantiate(HeadlessHost host)
    {
        // First throws if no template is named Course. The zero-length step lets the new course
        // set itself up without simulated time passing.
        var template = host.World.Templates.First(t => t.Name == "Course");
        var course = EngineObject.Instantiate(template);
        host.Step(0f);
        return course;
    }

    private static HeadlessHost LoadContent(string content)
    {
        // This folder is also the loader's FilesRoot below, so a test that passes a damaged copy
        // reads from that copy.
        var host = new HeadlessHost(new WorldOptions { ContentDir = content });
        Assert.Empty(ContentSettings.Apply(host.World, content));
        // The trailing separator limits the prefix match to documents inside scenes; a sibling
        // folder such as scenes2 would still be loaded.
        var scenes = Path.Combine(content, "scenes") + Path.DirectorySeparatorChar;
        var documents = ContentFolder.Documents(content).Where(d => !Path.GetFullPath(d).StartsWith(scenes, StringComparison.Ordinal)).ToList();
        Assert.True(new ContentLoader(host.World) { FilesRoot = content }.LoadFiles(documents).Succeeded);
        return host;
    }

    private static TempFolder CopyOfContent()
    {
        var copy = new TempFolder("data");
        foreach (var file in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, so levels still find their meshes.
            // CreateDirectory does nothing when the folder already exists.
            var target = Path.Combine(copy.Path, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
