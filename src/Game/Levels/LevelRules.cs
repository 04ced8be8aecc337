using Platform;
using Varnel.TrackBuilder;

namespace Pinfall.Levels;

/// <summary>
/// What every level must be to end at all, checked on its template before it is played (and by --validate):
/// the rig's speed finite and positive, wherever the level sets it (a <see cref="LevelTuning"/>, or a handler
/// writing <see cref="LevelTuning.SpeedAsset"/>), the win threshold finite, and each track it follows made of
/// at least one whole segment of finite points. A level that breaks one would play for ever.
/// </summary>
public static class LevelRules
{
    /// <summary>Every problem of <paramref name="level"/>, each naming the object; empty when it can be played.</summary>
    public static IReadOnlyList<string> Check(SceneObject level)
    {
        var problems = new List<string>();
        foreach (var tuning in level.GetComponentsInChildren<LevelTuning>(true))
        {
            if (!LevelTuning.IsSpeed(tuning.speed))
                problems.Add($"{tuning.SceneObject.Path}: LevelTuning.speed is {tuning.speed}; the rig's speed must be finite and at least {LevelTuning.MinSpeed}");
            if (!float.IsFinite(tuning.threshold))
                problems.Add($"{tuning.SceneObject.Path}: LevelTuning.threshold is {tuning.threshold}; the win threshold must be a finite number");
        }
        foreach (var info in level.GetComponentsInChildren<TrackInfo>(true))
        {
            // A stored course's own track is its source's, shared when it is created.
            if (info.GetComponent<StoredCourse>() is { Source: { } source } && source.IsAlive())
                continue;
            if (TrackProblem(info.Track) is { } problem)
                problems.Add($"{info.SceneObject.Path}: {problem}");
        }
        foreach (var component in level.GetComponentsInChildren<Component>(true))
        {
            foreach (var handler in Handlers(component))
            {
                if (handler.target is SharedValue<float> { Name: LevelTuning.SpeedAsset } && handler.method == "set_Value"
                    && handler.argumentKind is ArgumentKind.Float or ArgumentKind.Int
                    && !LevelTuning.IsSpeed(handler.argumentKind == ArgumentKind.Float ? handler.floatArgument : handler.intArgument))
                    problems.Add($"{component.SceneObject.Path}: a handler sets {LevelTuning.SpeedAsset} to {handler.Argument}; the rig's speed must be finite and at least {LevelTuning.MinSpeed}");
            }
        }
        return problems;
    }

    /// <summary>What keeps <paramref name="track"/> from being followed to its end, or null.</summary>
    public static string? TrackProblem(Track? track)
    {
        if (track is null)
            return "the TrackInfo has no track";
        if (track.PointCount < 4)
            return $"the track has {track.PointCount} points; it needs at least 4 (an anchor, two control points and an anchor)";
        for (var i = 0; i < track.PointCount; i++)
        {
            var p = track[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return $"the track's point {i} is not finite ({p})";
        }
        return null;
    }

    // The handlers content can author: those of the component's authored event fields.
    private static IEnumerable<AuthoredEventHandler> Handlers(Component component)
    {
        foreach (var field in TypeModel.Of(component.GetType()).Fields)
        {
            if (field.FieldType == typeof(AuthoredEvent) && field.Get(component) is AuthoredEvent e)
            {
                foreach (var h in e.handlers)
                    yield return h;
            }
        }
    }
}
