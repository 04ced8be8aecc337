/*
 * Checks what a track keeps when it is stored or copied with its level, and what
 * TrackInfo.Initialize puts in its place. Only the authored fields count as stored; the lookup
 * table and length are derived by EvaluateParameters and have to be rebuilt on a copy.
 */
using Varnel.TrackBuilder;
using static Pinfall.Game.Tests.Track.TrackFixtures;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

public class TrackStorageTests
{
    [Fact]
    public void OnlyTheAuthoredFieldsOfATrackAreStored()
    {
        var names = TypeModel.Of(typeof(Track)).Fields.Select(f => f.Name);
        Assert.Equal(["_points", "_autoSetControlPoints", "_segmentStatus"], names);
    }

    [Fact]
    public void ACopiedLevelHasItsOwnTrackWithTheSamePointsAndNoTable()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Level");
        var info = template.AddComponent<TrackInfo>();
        info.Track = Winding(3, seed: 2);
        info.Track.ToggleSegmentStatus(1);
        info.Track._autoSetControlPoints = true;
        // Fills the source's table first, so the empty table on the copy shows that it was left
        // behind rather than never built.
        info.Track.EvaluateParameters(8, true);

        var copy = host.World.Instantiate(template, null, null, null).GetComponent<TrackInfo>()!;

        Assert.NotSame(info.Track, copy.Track);
        Assert.Equal(Points(info.Track), Points(copy.Track));
        Assert.Equal([true, false, true], copy.Track._segmentStatus);
        Assert.True(copy.Track.AutoSetControlPoints);
        Assert.Empty(copy.Track.LUT);
        Assert.Equal(0f, copy.Track._length);
        // The same arguments must rebuild an equal table, which shows the copied points and flags
        // are enough to derive it.
        copy.Track.EvaluateParameters(8, true);
        Assert.Equal(info.Track.LUT, copy.Track.LUT);
    }

    [Fact]
    public void InitializeStartsANewTrackAtTheObjectsPosition()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Track");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var info = obj.AddComponent<TrackInfo>();
        info.Track = Straight(4);

        info.Initialize();

        // The points sit 0, 0.5, 1.5 and 2 along z from the object's position, so nothing of the
        // track assigned before remains.
        Assert.Equal([new(1, 2, 3), new(1, 2, 3.5f), new(1, 2, 4.5f), new(1, 2, 5)], Points(info.Track));
    }
}
