using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

/// <summary>Track builders on a <see cref="TrackScene"/>, and the profiles they sweep.</summary>
internal static class BuilderFixtures
{
    /// <summary>A builder on the scene's track object, with the filter and renderer it needs and the given profiles.</summary>
    public static TrackBuilder AddBuilder(this TrackScene scene, params ProfileShape?[] profiles)
    {
        scene.TrackObject.AddComponent<MeshFilter>();
        scene.TrackObject.AddComponent<MeshRenderer>();
        var builder = scene.TrackObject.AddComponent<TrackBuilder>();
        builder.Info = scene.Info;
        builder.Profiles = profiles;
        return builder;
    }

    /// <summary>A flat profile of <paramref name="points"/> points evenly across x = −1 … 1 (one point: at the centre), U running 0 … 1.</summary>
    public static ProfileShape Flat(int points, string name = "Flat")
    {
        var profile = new ProfileShape { Name = name, Material = new Material(ShaderLibrary.LitShader) { Name = name + " material" } };
        for (int j = 0; j < points; j++)
        {
            float f = points == 1 ? 0f : j / (float)(points - 1);
            profile.Points.Add(new Vector2(points == 1 ? 0f : -1f + 2f * f, 0f));
            profile.UV.Add(f);
        }
        return profile;
    }

    /// <summary>The ring index (first vertex / P) of each quad's first ring, for a profile of <paramref name="p"/> points.</summary>
    public static List<int> QuadRings(ReadOnlySpan<int> indices, int p)
    {
        var rings = new List<int>();
        for (int k = 0; k + 5 < indices.Length; k += 6)
        {
            if (indices[k] == indices[k + 1])
                continue;
            rings.Add(indices[k] / p);
        }
        return rings;
    }
}
