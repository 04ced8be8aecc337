/*
 * Salvages a track from level JSON by searching the parsed document depth first. ReadTrack parses
 * the bytes, FindTrack walks objects and arrays in document order, and ReadPoints decides whether
 * a candidate's point list is usable; the first usable one ends the search.
 */
using System.Text.Json;

namespace Pinfall.Editor;

/// <summary>What can be read of a level document that does not load: the first track in it that has a well-formed point list.</summary>
internal static class BrokenLevelReader
{
    /// <summary>The points and statuses of the first well-formed track in <paramref name="bytes"/>, or null.</summary>
    public static TrackSnapshot? ReadTrack(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return FindTrack(doc.RootElement);
        }
        catch (JsonException)
        {
            // Bytes that are not valid JSON give the same null as a document with no usable track.
            return null;
        }
    }

    private static TrackSnapshot? FindTrack(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A rejected point list does not end the search: it goes on into this object's own
            // properties.
            if (e.TryGetProperty("_points", out var pts) && pts.ValueKind == JsonValueKind.Array && ReadPoints(pts) is { } points)
            {
                bool[]? statuses = null;
                if (e.TryGetProperty("_segmentStatus", out var st) && st.ValueKind == JsonValueKind.Array && st.EnumerateArray().All(s => s.ValueKind is JsonValueKind.True or JsonValueKind.False))
                    statuses = [.. st.EnumerateArray().Select(s => s.GetBoolean())];
                // Each segment needs one status, so 7 points need 2; any other count drops the
                // whole list, and every segment then gets true.
                if (statuses is not null && statuses.Length != (points.Length - 1) / 3)
                    statuses = null;
                return new TrackSnapshot(points, statuses ?? [.. Enumerable.Repeat(true, (points.Length - 1) / 3)], false);
            }
            foreach (var p in e.EnumerateObject())
            {
                if (FindTrack(p.Value) is { } found)
                    return found;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                if (FindTrack(item) is { } found)
                    return found;
            }
        }
        return null;
    }

    private static Vector3[]? ReadPoints(JsonElement array)
    {
        var points = new List<Vector3>();
        foreach (var p in array.EnumerateArray())
        {
            // One malformed entry rejects the whole list, as skipping it would shift the later
            // points within their segments.
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3 || p.EnumerateArray().Any(c => c.ValueKind != JsonValueKind.Number))
                return null;
            var c = p.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            points.Add(new Vector3(c[0], c[1], c[2]));
        }
        // Each segment adds three points to a shared start, so 4, 7 or 10 points pass while 1 or 5
        // do not.
        return points.Count >= 4 && (points.Count - 1) % 3 == 0 ? [.. points] : null;
    }
}
