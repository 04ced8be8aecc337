/*
 * Keeps device copies of meshes and hands out the parts to draw for a submesh. Get uploads a mesh
 * on first use or when its version has changed, and stamps the entry with the current frame.
 * EndFrame advances that frame count and uses the stamps to drop idle entries. Upload puts a small
 * mesh into one vertex array shared by its submeshes, while UploadChunked splits each submesh of a
 * larger one. Both build through CreateVertexArray, which records every device id in the Entry so
 * that Unload can release them.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = Platform.Mesh;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Meshes uploaded to the graphics device, by mesh and version. raylib draws 16-bit indices, so a
/// mesh of more than 65,535 vertices is uploaded in chunks, each with its own vertices.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// With at most 65,535 vertices the highest index is 65,534, which fits a ushort.
    /// </summary>
    private const int MaxChunkVertices = 65535;

    /// <summary>
    /// Keyed by object identity; a change of content shows only through the version stored in the
    /// entry.
    /// </summary>
    private readonly Dictionary<PMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _stale = [];
    private int _frame;

    /// <summary>The uploaded parts of one submesh: (vertex array, first index, index count) each.</summary>
    public readonly record struct Part(uint Vao, int IndexOffset, int IndexCount);

    /// <summary>
    /// Returns the cached array itself, so callers must not alter it. The cast to uint turns a
    /// negative submesh into a huge number, so one comparison covers both ends and any submesh out
    /// of range yields no parts.
    /// </summary>
    public Part[] Get(PMesh mesh, int subMesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            entry?.Unload();
            entry = Upload(mesh);
            _entries[mesh] = entry;
        }
        entry.LastUsed = _frame;
        return (uint)subMesh < (uint)entry.SubMeshes.Length ? entry.SubMeshes[subMesh] : [];
    }

    /// <summary>
    /// Once a frame: every few hundred frames, meshes not drawn for a while (replaced track meshes,
    /// destroyed objects' own meshes) leave the device; they are uploaded again if they come back.
    /// </summary>
    public void EndFrame()
    {
        // The sweep runs on every 300th call and drops entries unused for more than 300 frames. At
        // frame 600 a mesh last used in frame 299 goes, while one used in frame 300 stays until
        // the sweep at 900.
        if (++_frame % 300 != 0)
            return;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > 300)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            _entries[mesh].Unload();
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            e.Unload();
        _entries.Clear();
    }

    private static Entry Upload(PMesh mesh)
    {
        var entry = new Entry { Version = mesh.Version, SubMeshes = new Part[mesh.SubMeshCount][] };
        var positions = mesh.VertexData;
        var indices = mesh.IndexData;
        if (positions.Length <= MaxChunkVertices)
        {
            // A Part carries no base vertex, so it is added into each index here: index 5 with
            // base vertex 100 is stored as 105.
            var all = new List<ushort>(indices.Length);
            var ranges = new (int Offset, int Count)[mesh.SubMeshCount];
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var d = mesh.GetSubMesh(s);
                ranges[s] = (all.Count, d.IndexCount);
                for (var i = d.IndexStart; i < d.IndexStart + d.IndexCount; i++)
                    all.Add((ushort)(indices[i] + d.BaseVertex));
            }
            var vao = CreateVertexArray(entry, positions, mesh.NormalData, mesh.UvData, mesh.ColorData, all.ToArray());
            // The submeshes share one vertex array and differ only in their index range; an empty
            // one gets no part, so nothing is drawn for it.
            for (var s = 0; s < mesh.SubMeshCount; s++)
                entry.SubMeshes[s] = ranges[s].Count > 0 ? [new Part(vao, ranges[s].Offset, ranges[s].Count)] : [];
            return entry;
        }
        for (var s = 0; s < mesh.SubMeshCount; s++)
            entry.SubMeshes[s] = UploadChunked(entry, mesh, s);
        return entry;
    }

    /// <summary>
    /// Fills a chunk triangle by triangle and flushes it when the next triangle might not fit. A
    /// vertex used in several chunks is copied into each.
    /// </summary>
    private static Part[] UploadChunked(Entry entry, PMesh mesh, int subMesh)
    {
        var d = mesh.GetSubMesh(subMesh);
        var indices = mesh.IndexData;
        var parts = new List<Part>();
        // Maps a mesh vertex to its number within the chunk; order is the reverse list, so
        // order[map[v]] == v. Flush has to clear both together.
        var map = new Dictionary<int, ushort>();
        var chunkIndices = new List<ushort>();
        var order = new List<int>();
        // The bound t + 2 skips an incomplete triangle at the end: 8 indices give two triangles.
        for (var t = d.IndexStart; t + 2 < d.IndexStart + d.IndexCount; t += 3)
        {
            // New vertices are counted before any is added, so that a triangle never straddles two
            // chunks. With 65,533 vertices in the map, three new ones would make 65,536, so the
            // chunk is flushed first. A vertex repeated within the triangle counts twice, which at
            // worst flushes early.
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (!map.ContainsKey(indices[t + k] + d.BaseVertex))
                    fresh++;
            }
            if (map.Count + fresh > MaxChunkVertices)
                Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k] + d.BaseVertex;
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)map.Count;
                    map[v] = local;
                    order.Add(v);
                }
                chunkIndices.Add(local);
            }
        }
        // Uploads the last, partly filled chunk; Flush does nothing if no indices are waiting.
        Flush();
        return [.. parts];

        void Flush()
        {
            if (chunkIndices.Count == 0)
                return;
            var p = Gather(mesh.VertexData, order);
            // An absent stream stays empty, which lets CreateVertexArray apply its own default.
            var n = mesh.NormalData.Length > 0 ? Gather(mesh.NormalData, order) : [];
            var uv = mesh.UvData.Length > 0 ? Gather(mesh.UvData, order) : [];
            var c = mesh.ColorData.Length > 0 ? Gather(mesh.ColorData, order) : [];
            var vao = CreateVertexArray(entry, p, n, uv, c, chunkIndices.ToArray());
            parts.Add(new Part(vao, 0, chunkIndices.Count));
            map.Clear();
            order.Clear();
            chunkIndices.Clear();
        }
    }

    private static T[] Gather<T>(ReadOnlySpan<T> source, List<int> order)
    {
        var result = new T[order.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = source[order[i]];
        return result;
    }

    /// <summary>
    /// The vertex array must stay bound from here until the index buffer is loaded, because it
    /// records the attribute settings and the index buffer binding made meanwhile. A stream whose
    /// length differs from the positions' is replaced: normals point up, texture coordinates are
    /// zero.
    /// </summary>
    private static uint CreateVertexArray(Entry entry, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Platform.Color> colors, ushort[] indices)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        entry.Vaos.Add(vao);
        entry.Buffers.Add(Buffer(positions, 0, 3));
        var n = normals.Length == positions.Length ? normals : Filled(positions.Length, Vector3.UnitY);
        entry.Buffers.Add(Buffer<Vector3>(n, 2, 3));
        var uv = uvs.Length == positions.Length ? uvs : new Vector2[positions.Length];
        entry.Buffers.Add(Buffer(uv, 1, 2));
        // Without colors the attribute is switched off, and the shader then reads one constant
        // value for all vertices.
        if (colors.Length == positions.Length)
            entry.Buffers.Add(Buffer(colors, 3, 4));
        else
            Rlgl.DisableVertexAttribute(3);
        fixed (ushort* p = indices)
            entry.Buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false));
        Rlgl.DisableVertexArray();
        return vao;
    }

    private static Vector3[] Filled(int count, Vector3 value)
    {
        var a = new Vector3[count];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>
    /// Loading leaves the new buffer bound, and SetVertexAttribute ties the location to whichever
    /// buffer is bound, so the order matters. T must consist of exactly that many packed floats,
    /// since the stride is 0. The size is kept at 1 or more for empty data.
    /// </summary>
    private static uint Buffer<T>(ReadOnlySpan<T> data, uint location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
            id = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length * sizeof(T)), false);
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public Part[][] SubMeshes = [];
        public readonly List<uint> Vaos = [];
        public readonly List<uint> Buffers = [];

        /// <summary>
        /// Clearing the lists makes a second call harmless, as no id is released twice.
        /// </summary>
        public void Unload()
        {
            foreach (var b in Buffers)
                Rlgl.UnloadVertexBuffer(b);
            foreach (var v in Vaos)
                Rlgl.UnloadVertexArray(v);
            Buffers.Clear();
            Vaos.Clear();
        }
    }
}
