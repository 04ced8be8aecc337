/*
 * Turns a baked course into one checked block of bytes and back. Write builds the payload in
 * memory first, because the header needs its length and the checksum needs both. Load fetches the
 * bytes and hands them to Read, which tests length, magic, version, payload size, checksum and
 * counts in that order, then walks the payload with a Reader whose position moves forward with
 * each value taken. Write and Read share no description of the layout, so the order and width of
 * the fields must be changed in both together. Read builds the Mesh only after its checks have
 * passed, and data it refuses surface as TrackMeshFileException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Platform;
using Platform.Content;

namespace Pinfall.Baking;

/// <summary>
/// The binary file a course mesh is stored in (extension ".trackmesh"), little-endian:
/// a 32-byte header ("PFTM", version, counts of vertices, indices, submeshes, materials and parts, and the
/// payload length), the payload (positions, normals, texture coordinates, 32-bit indices, submesh ranges,
/// bounds, materials, parts, and from version 3 the collider: a flag, then its vertex and index counts,
/// positions and indices) and an FNV-1a 64-bit checksum of everything before it. Version 2 files (no
/// collider) still read. Reading checks every
/// count, range and value, so a truncated or damaged file is refused as a whole with an error naming it.
/// </summary>
public static class TrackMeshFile
{
    /// <summary>The extension of stored course meshes.</summary>
    public const string Extension = ".trackmesh";

    /// <summary>
    /// The version Write stamps on new files. A change to the payload layout needs a higher number
    /// here and a branch in Read, as the collider has.
    /// </summary>
    private const int Version = 3;
    private const int FirstVersion = 2;
    /// <summary>
    /// Four bytes of magic, two of version, two left zero, then six 32-bit integers from offset 8:
    /// 8 + 6 * 4 = 32.
    /// </summary>
    private const int HeaderSize = 32;
    private const int ChecksumSize = 8;
    private static ReadOnlySpan<byte> Magic => "PFTM"u8;

    /// <summary>The bytes of <paramref name="stored"/>; the same data always give the same bytes.</summary>
    public static byte[] Write(StoredTrackMesh stored)
    {
        var mesh = stored.Mesh;
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            // The four arrays go out as they lie in memory, with no count in front; their lengths
            // are in the header, and Read needs those to know where each array ends.
            w.Write(MemoryMarshal.AsBytes(mesh.VertexData));
            w.Write(MemoryMarshal.AsBytes(mesh.NormalData));
            w.Write(MemoryMarshal.AsBytes(mesh.UvData));
            w.Write(MemoryMarshal.AsBytes(mesh.IndexData));
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var d = mesh.GetSubMesh(s);
                w.Write(d.IndexStart);
                w.Write(d.IndexCount);
            }
            WriteVector(w, mesh.Bounds.Center);
            WriteVector(w, mesh.Bounds.Size);
            // No count precedes the materials or the parts either. Read refuses a file whose
            // material count differs from its submesh count, so the caller must supply one
            // material per submesh.
            foreach (var m in stored.Materials)
            {
                w.Write(m.IsAsset);
                WriteString(w, m.Name);
            }
            foreach (var p in stored.Parts)
            {
                WriteString(w, p.Group);
                WriteString(w, p.Template);
                WriteVector(w, p.Position);
                w.Write(p.Rotation.X);
                w.Write(p.Rotation.Y);
                w.Write(p.Rotation.Z);
                w.Write(p.Rotation.W);
            }
            // The flag is written even without a collider, since Read expects it in each version 3
            // file. The collider carries its own counts because the header has no field for them.
            w.Write(stored.Collider is not null);
            if (stored.Collider is { } collider)
            {
                w.Write(collider.Vertices.Length);
                w.Write(collider.Triangles.Length);
                w.Write(MemoryMarshal.AsBytes(collider.Vertices.AsSpan()));
                w.Write(MemoryMarshal.AsBytes(collider.Triangles.AsSpan()));
            }
        }

        // GetBuffer returns the stream's whole backing array, which may be longer than what was
        // written, hence the cut to Length. The writer is disposed by now, so its output has
        // reached the stream, and leaveOpen kept the stream usable.
        var payload = body.GetBuffer().AsSpan(0, (int)body.Length);
        var bytes = new byte[HeaderSize + payload.Length + ChecksumSize];
        var header = bytes.AsSpan(0, HeaderSize);
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], mesh.VertexCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], mesh.IndexData.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], mesh.SubMeshCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], stored.Materials.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], stored.Parts.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], payload.Length);
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        // Has to come last: the sum covers the finished header and payload, but not its own eight
        // bytes.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - ChecksumSize), Checksum(bytes.AsSpan(0, bytes.Length - ChecksumSize)));
        return bytes;
    }

    /// <summary>Reads the file at <paramref name="path"/>; messages call it <paramref name="displayName"/>.</summary>
    public static StoredTrackMesh Load(string path, string displayName)
    {
        // A non-null answer is the reason for refusal, and it ends the load before the contents
        // are read.
        if (Platform.Content.ContentPaths.CheckFile(path) is { } tooLarge)
            throw new TrackMeshFileException($"The stored track mesh '{displayName}' is refused: {tooLarge}");
        byte[] bytes;
        // Failures to read become the exception type that callers of a stored mesh already expect,
        // with the cause kept as inner exception. Exceptions of other types pass through.
        try
        {
            bytes = Platform.Content.ContentPaths.ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new TrackMeshFileException($"The stored track mesh '{displayName}' cannot be read: {e.Message}", e);
        }
        return Read(bytes, displayName);
    }

    /// <summary>Reads stored bytes; anything wrong with them is a <see cref="TrackMeshFileException"/> naming <paramref name="displayName"/>.</summary>
    public static StoredTrackMesh Read(ReadOnlySpan<byte> bytes, string displayName)
    {
        // Shared with Reader and ReadCollider as a delegate, so damage found deep in the payload
        // is still reported with the file's name.
        string Damaged(string why) => $"The stored track mesh '{displayName}' is damaged: {why}. Bake the level again (--bake).";

        // At least 40 bytes must be present, which lets the header reads below use fixed offsets
        // without further checks.
        if (bytes.Length < HeaderSize + ChecksumSize)
            throw new TrackMeshFileException(Damaged($"it is {bytes.Length} bytes long, too short for a stored mesh"));
        if (!bytes[..4].SequenceEqual(Magic))
            throw new TrackMeshFileException(Damaged("it does not start like a stored track mesh"));
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version < FirstVersion || version > Version)
            throw new TrackMeshFileException(Damaged($"it has version {version}, this program reads versions {FirstVersion} to {Version}"));
        int vertexCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int indexCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        int subMeshCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        int materialCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        int partCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]);
        // Added as long so that a huge length cannot wrap around. A payload of 1000 needs a file
        // of exactly 1040 bytes. A negative length is refused here too, as the sum would fall
        // below the 40 bytes already established.
        if ((long)HeaderSize + payloadLength + ChecksumSize != bytes.Length)
            throw new TrackMeshFileException(Damaged($"its header promises {payloadLength} bytes of data but the file holds {bytes.Length - HeaderSize - ChecksumSize}"));
        ulong expected = BinaryPrimitives.ReadUInt64LittleEndian(bytes[^ChecksumSize..]);
        if (Checksum(bytes[..^ChecksumSize]) != expected)
            throw new TrackMeshFileException(Damaged("its checksum does not match its contents"));
        // Materials are matched to submeshes by position, so the two counts must be equal; that
        // also rules out a negative material count.
        if (vertexCount < 0 || indexCount < 0 || subMeshCount < 0 || partCount < 0 || materialCount != subMeshCount)
            throw new TrackMeshFileException(Damaged("its counts are inconsistent"));
        // The message says refused, not damaged: the file is intact but too big, so it does not
        // advise baking again.
        if (OverLimit(vertexCount, indexCount, subMeshCount, partCount) is { } over)
            throw new TrackMeshFileException($"The stored track mesh '{displayName}' is refused: it holds {over}.");

        // From here the calls must follow the order in which Write emitted the fields. The arrays
        // it returns are views into the input bytes, not copies.
        var r = new Reader(bytes.Slice(HeaderSize, payloadLength), Damaged);
        var positions = r.Array<Vector3>(vertexCount);
        var normals = r.Array<Vector3>(vertexCount);
        var uvs = r.Array<Vector2>(vertexCount);
        var indices = r.Array<int>(indexCount);
        var subMeshes = new SubMeshDescriptor[subMeshCount];
        for (int s = 0; s < subMeshCount; s++)
        {
            int start = r.Int(), count = r.Int();
            // The sum is taken as long to avoid overflow. With 12 indices, start 6 and count 6
            // pass, while start 9 and count 6 reach 15 and fail. An empty range is accepted, and
            // the count must be whole triangles.
            if (start < 0 || count < 0 || (long)start + count > indexCount || count % 3 != 0)
                throw new TrackMeshFileException(Damaged($"submesh {s} covers indices outside the {indexCount} stored"));
            subMeshes[s] = new SubMeshDescriptor(start, count);
        }
        var centre = r.Vector();
        var size = r.Vector();
        var materials = new StoredMaterial[materialCount];
        // C# evaluates arguments left to right, so the flag is read before the name, as written.
        // The parts below rely on the same rule, so reordering those arguments would misread the
        // file.
        for (int m = 0; m < materialCount; m++)
            materials[m] = new StoredMaterial(r.Bool(), r.String());
        var parts = new StoredPart[partCount];
        for (int p = 0; p < partCount; p++)
            parts[p] = new StoredPart(r.String(), r.String(), r.Vector(), new Quaternion(r.Float(), r.Float(), r.Float(), r.Float()));
        // Version 2 has no flag byte; the version test comes first so that none is consumed from
        // such a file, and its collider stays null.
        var collider = version >= 3 && r.Bool() ? ReadCollider(ref r, vertexCount, indexCount, Damaged) : null;
        // Leftover bytes mean the counts and the payload disagree, even though the total length
        // and checksum matched.
        if (!r.AtEnd)
            throw new TrackMeshFileException(Damaged("it has data after its last part"));

        foreach (var i in indices)
        {
            // The cast folds two tests into one: a negative index becomes a very large unsigned
            // number, -1 turning into 4294967295, and fails the same comparison.
            if ((uint)i >= (uint)vertexCount)
                throw new TrackMeshFileException(Damaged($"the index {i} points past its {vertexCount} vertices"));
        }
        if (!AllFinite(MemoryMarshal.Cast<Vector3, float>(positions)) || !AllFinite(MemoryMarshal.Cast<Vector3, float>(normals))
            || !AllFinite(MemoryMarshal.Cast<Vector2, float>(uvs)))
            throw new TrackMeshFileException(Damaged("a vertex is not a finite number"));
        foreach (var part in parts)
        {
            // One infinite or NaN component makes the whole sum non-finite, so a single test
            // covers the group. Finite components so large that their sum overflows are refused as
            // well.
            if (!float.IsFinite(part.Position.X + part.Position.Y + part.Position.Z)
                || !float.IsFinite(part.Rotation.X + part.Rotation.Y + part.Rotation.Z + part.Rotation.W))
                throw new TrackMeshFileException(Damaged($"the pose of the part '{part.Template}' is not finite"));
        }

        // Built only now, so a refused file leaves no half-filled mesh behind. The submesh count
        // is set before the ranges that are addressed by it, and the stored bounds are assigned
        // last.
        var mesh = new Mesh(Path.GetFileNameWithoutExtension(displayName));
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetIndexBuffer(indices);
        mesh.SubMeshCount = subMeshCount;
        for (int s = 0; s < subMeshCount; s++)
            mesh.SetSubMesh(s, subMeshes[s]);
        mesh.Bounds = new Bounds(centre, size);
        return new StoredTrackMesh(mesh, materials, parts, collider);
    }

    // The collider is made from the mesh's triangles: it has no more vertices or indices than the mesh.
    private static StoredCollider ReadCollider(ref Reader r, int meshVertices, int meshIndices, Func<string, string> damaged)
    {
        // The mesh's counts have already passed OverLimit, so staying within them keeps the
        // collider within those limits too, before its arrays are allocated.
        int vertexCount = r.Int(), indexCount = r.Int();
        if (vertexCount < 0 || indexCount < 0 || vertexCount > meshVertices || indexCount > meshIndices || indexCount % 3 != 0)
            throw new TrackMeshFileException(damaged($"its collider's counts ({vertexCount} vertices, {indexCount} indices) do not fit its mesh"));
        // Copied, because the reader's spans only view the file's bytes while the collider keeps
        // its arrays.
        var vertices = r.Array<Vector3>(vertexCount).ToArray();
        var triangles = r.Array<int>(indexCount).ToArray();
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertexCount)
                throw new TrackMeshFileException(damaged($"the collider's index {i} points past its {vertexCount} vertices"));
        }
        if (!AllFinite(MemoryMarshal.Cast<Vector3, float>(vertices.AsSpan())))
            throw new TrackMeshFileException(damaged("a collider vertex is not a finite number"));
        return new StoredCollider(vertices, triangles);
    }

    // Checked on the header's counts, before anything is allocated for them.
    private static string? OverLimit(int vertices, int indices, int subMeshes, int parts)
    {
        // A count equal to its limit passes; the first one exceeded is the one reported.
        if (vertices > ContentLimits.MaxMeshVertices)
            return ContentLimits.Over(ContentLimits.MaxMeshVertices, "vertices", nameof(ContentLimits.MaxMeshVertices));
        if (indices > ContentLimits.MaxMeshIndices)
            return ContentLimits.Over(ContentLimits.MaxMeshIndices, "indices", nameof(ContentLimits.MaxMeshIndices));
        if (subMeshes > ContentLimits.MaxMeshSubmeshes)
            return ContentLimits.Over(ContentLimits.MaxMeshSubmeshes, "submeshes", nameof(ContentLimits.MaxMeshSubmeshes));
        if (parts > ContentLimits.MaxMeshParts)
            return ContentLimits.Over(ContentLimits.MaxMeshParts, "parts", nameof(ContentLimits.MaxMeshParts));
        return null;
    }

    // v·0 is 0 for every finite v and NaN for infinities and NaN, so one vectorised sum answers for all.
    private static bool AllFinite(ReadOnlySpan<float> values)
    {
        // The cast keeps only whole vectors. With 8 floats to a vector, 20 values give 2 vectors,
        // and the scalar loop below handles the last 4.
        var lanes = MemoryMarshal.Cast<float, Vector<float>>(values);
        var sum = Vector<float>.Zero;
        foreach (var lane in lanes)
            sum += lane * Vector<float>.Zero;
        float rest = 0f;
        foreach (var v in values[(lanes.Length * Vector<float>.Count)..])
            rest += v * 0f;
        // A NaN in one lane spreads through the dot product and compares unequal to zero. Negative
        // values add -0, which equals 0, and an empty span counts as finite.
        return Vector.Dot(sum, Vector<float>.One) == 0f && rest == 0f;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        // The prefix counts UTF-8 bytes, not characters, so "é" is stored with length 2. A name
        // over 65535 bytes throws OverflowException instead of being cut short; an empty one is
        // just the two length bytes.
        w.Write(checked((ushort)utf8.Length));
        w.Write(utf8);
    }

    // FNV-1a style over four interleaved lanes of 64-bit little-endian words (then the remaining bytes), so
    // that checking it costs little next to reading the file.
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 1099511628211UL;
        // Different starting values keep the lanes distinct. Changing these, the prime or the
        // mixing makes existing files fail their checksum.
        ulong h0 = 14695981039346656037UL, h1 = h0 ^ 1, h2 = h0 ^ 2, h3 = h0 ^ 3;
        // For 100 bytes, three blocks cover 96 and the last loop takes the other 4 one at a time.
        int blocks = data.Length / 32;
        for (int i = 0; i < blocks; i++)
        {
            var block = data.Slice(i * 32, 32);
            h0 = Mix(h0, BinaryPrimitives.ReadUInt64LittleEndian(block), prime);
            h1 = Mix(h1, BinaryPrimitives.ReadUInt64LittleEndian(block[8..]), prime);
            h2 = Mix(h2, BinaryPrimitives.ReadUInt64LittleEndian(block[16..]), prime);
            h3 = Mix(h3, BinaryPrimitives.ReadUInt64LittleEndian(block[24..]), prime);
        }
        // The lanes are folded in a fixed order, since Mix gives another result when its inputs
        // are swapped between steps.
        ulong h = Mix(Mix(Mix(h0, h1, prime), h2, prime), h3, prime);
        foreach (var b in data[(blocks * 32)..])
            h = (h ^ b) * prime;
        return h;
    }

    private static ulong Mix(ulong h, ulong word, ulong prime)
    {
        h = (h ^ word) * prime;
        // Multiplication carries a changed bit only upwards; the shift brings the high bits back
        // down so that they affect the low ones in later rounds.
        return h ^ (h >> 29);
    }

    /// <summary>Reads the payload front to back; running short of bytes is damage, never an out-of-range fault.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private readonly Func<string, string> _damaged;
        /// <summary>
        /// Offset of the next unread byte. The struct is mutable, so it is passed by ref to
        /// ReadCollider; a copy would advance without the caller's reader noticing.
        /// </summary>
        private int _at;

        public Reader(ReadOnlySpan<byte> data, Func<string, string> damaged)
        {
            _data = data;
            _damaged = damaged;
            _at = 0;
        }

        public readonly bool AtEnd => _at == _data.Length;

        public ReadOnlySpan<T> Array<T>(int count) where T : unmanaged
        {
            // Computed as long: 200,000,000 vectors of 12 bytes are 2.4 billion, beyond an int.
            // Take then refuses the size if the payload does not hold it.
            long size = (long)count * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            return MemoryMarshal.Cast<byte, T>(Take(size));
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public bool Bool()
        {
            // Only the two values that BinaryWriter emits for a bool are accepted, so a reader
            // that has lost its place is likely to be caught here.
            var b = Take(1)[0];
            return b switch
            {
                0 => false,
                1 => true,
                _ => throw new TrackMeshFileException(_damaged($"a flag holds {b}")),
            };
        }

        public Vector3 Vector() => new(Float(), Float(), Float());

        public string String()
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            try
            {
                // The second argument makes the decoder throw on invalid bytes, where
                // Encoding.UTF8 would quietly substitute replacement characters and yield a wrong
                // asset or template name.
                return new UTF8Encoding(false, true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new TrackMeshFileException(_damaged("a name is not valid text"));
            }
        }

        private ReadOnlySpan<byte> Take(long count)
        {
            // The single bounds check behind the reads above. Because count is long, the addition
            // cannot overflow, and once it passes, count fits the int casts below. On refusal the
            // position is left unchanged.
            if (count < 0 || _at + count > _data.Length)
                throw new TrackMeshFileException(_damaged("it ends before its data do"));
            var slice = _data.Slice(_at, (int)count);
            _at += (int)count;
            return slice;
        }
    }
}
