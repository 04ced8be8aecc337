/*
 * Turns one DrawList into raylib and rlgl calls. Render runs DrawWorld if there is a camera, then
 * DrawOverlay, then takes any requested screenshot before the frame is presented. Mesh batches
 * draw straight from vertex arrays and one shared instance buffer, which UploadInstances fills
 * first; geometry, lines, text and overlay go through rlgl's own batch, which is drawn with
 * whatever state is set when it is flushed. Much of the order here therefore exists to flush
 * before state changes and to restore state afterwards.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Backends;
using Raylib_cs;
using PColor = Platform.Color;
using PMaterial = Platform.Material;

namespace Pinfall.Desktop.Backends;

/// <summary>
/// Draws the frame's list with raylib on OpenGL 3.3: instanced mesh batches with the game's shaders
/// (per-instance matrix rows, colour and floats as vertex attributes), then geometry and world text,
/// then the screen overlay. The world is left-handed; the projection keeps it so, and since that
/// shows front faces clockwise on screen, the pass culls OpenGL's front faces.
/// </summary>
internal sealed unsafe class RaylibGraphics : IGraphicsBackend
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// This and CullBack are the values rlgl's SetCullFace takes, not OpenGL's own constants.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// First of five consecutive vec4 attributes, 10 to 14: three matrix rows, the colour and the
    /// params. DrawBatch and SetIdentityInstance both rely on this layout.
    /// </summary>
    private const int InstanceLocation = 10;
    /// <summary>
    /// 12 matrix floats, 4 for colour and 4 for params, which makes 80 bytes for an instance.
    /// UploadInstances writes them in that order.
    /// </summary>
    private const int InstanceFloats = 20;

    private readonly EngineLog _log;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    private readonly GpuShaders _shaders = new();
    private readonly TextRenderer _text;
    private float[] _instanceData = new float[InstanceFloats * 256];
    /// <summary>
    /// Zero until the first UploadInstances; replaced by a larger buffer when the instances no
    /// longer fit.
    /// </summary>
    private uint _instanceBuffer;
    private int _instanceBufferBytes;
    private int _frameNumber;
    private string? _screenshot;
    private int _drawCalls;

    public RaylibGraphics(EngineLog log)
    {
        _log = log;
        _textures = new GpuTextures(log);
        _text = new TextRenderer(log);
    }

    public FrameStats LastFrame { get; private set; }

    public string? LastScreenshot { get; private set; }

    /// <summary>The font file text is drawn with (null: raylib's built-in font).</summary>
    public string? FontFile => _text.FontFile;

    public bool RequestScreenshot(string path)
    {
        // Only stores the path; the next Render writes the file. True therefore means accepted,
        // not saved, and a second request before that Render replaces the first.
        _screenshot = path;
        return true;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _text.Measure(text, fontSize);

    public void Render(DrawList frame)
    {
        // Raised before any drawing, so that SetFrameUniforms sees every shader's stamp as out of
        // date in the new frame.
        _frameNumber++;
        _drawCalls = 0;
        var instances = 0;
        var triangles = 0;
        Raylib.BeginDrawing();
        var background = frame.HasCamera ? frame.Camera.Background : new PColor(0.1f, 0.1f, 0.12f);
        Raylib.ClearBackground(ToRaylib(background));
        if (frame.HasCamera)
            DrawWorld(frame, ref instances, ref triangles);
        DrawOverlay(frame);
        // Whatever is still queued must reach the framebuffer before the screenshot reads it.
        Rlgl.DrawRenderBatchActive();
        if (_screenshot is { } path)
        {
            // Cleared before saving, so a path that fails is not tried again on each following
            // frame.
            _screenshot = null;
            SaveScreenshot(path);
        }
        // EndDrawing swaps the buffers, so the screenshot has to be read before it.
        Raylib.EndDrawing();
        _meshes.EndFrame();
        LastFrame = new FrameStats(_drawCalls, frame.Batches.Length, instances, triangles, frame.Geometry.Length, frame.Overlay.Length);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _text.Dispose();
        // The buffer is created on first use, so a backend that never drew a world has none to
        // release.
        if (_instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
    }

    // ---------------------------------------------------------------- the world

    private void DrawWorld(DrawList frame, ref int instances, ref int triangles)
    {
        var camera = frame.Camera;
        var r = camera.PixelRect;
        // Anything queued so far was meant for the old viewport and matrices, so it is drawn
        // before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics matrices are made for row vectors and keep translation in the fourth
        // row; raylib expects column vectors with it in the fourth column. Hence the transpose
        // here, for the view below and for viewProjection.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // One upload serves the whole frame: batches then address their own stretch of the buffer
        // through FirstInstance.
        UploadInstances(frame.Instances);
        var viewProjection = Matrix4x4.Transpose(camera.ViewProjection);
        foreach (ref readonly var batch in frame.Batches)
        {
            DrawBatch(frame, batch, viewProjection);
            instances += batch.InstanceCount;
            // A submesh of 36 indices drawn with 10 instances counts as 36 / 3 * 10 = 120
            // triangles.
            triangles += batch.Mesh.GetSubMesh(batch.SubMesh).IndexCount / 3 * batch.InstanceCount;
        }

        // Ribbons, particles and world text are seen from both sides.
        Rlgl.DisableBackfaceCulling();
        var vertices = frame.GeometryVertices;
        var indices = frame.GeometryIndices;
        foreach (ref readonly var g in frame.Geometry)
        {
            DrawGeometry(frame, g, vertices, indices);
            triangles += g.IndexCount / 3;
        }
        DrawDebugLines(frame.DebugLines);

        // World text shares the font's texture: one flush for each run with the same depth test.
        var texts = frame.WorldTexts;
        for (var i = 0; i < texts.Length; i++)
        {
            if (!texts[i].DepthTest)
                Rlgl.DisableDepthTest();
            _text.DrawWorld(texts[i].Text.Span, texts[i].Transform, texts[i].Size, texts[i].Color, texts[i].Align);
            // Text is only queued by DrawWorld, and the depth test applies at the flush, so a run
            // must be flushed before the setting changes. With DepthTest true, true, false, the
            // flushes come after the second and the third text.
            if (i + 1 == texts.Length || texts[i + 1].DepthTest != texts[i].DepthTest)
            {
                Rlgl.DrawRenderBatchActive();
                _drawCalls++;
                Rlgl.EnableDepthTest();
            }
        }

        // Flushed while the camera's matrices are still loaded. After this the projection is
        // popped and the viewport, culling and depth test are set for the overlay, which works in
        // screen coordinates.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void UploadInstances(ReadOnlySpan<InstanceData> instances)
    {
        var needed = instances.Length * InstanceFloats;
        // Grows to at least double and never shrinks, so a slowly rising instance count does not
        // allocate on each frame.
        if (_instanceData.Length < needed)
            _instanceData = new float[Math.Max(needed, _instanceData.Length * 2)];
        var d = _instanceData;
        for (var i = 0; i < instances.Length; i++)
        {
            // Each group of four below is a column of the row-vector matrix. A translation of 5
            // along x sits in M41, so it lands in d[o + 3], and the dot product with (x, y, z, 1)
            // adds 5 to x.
            ref readonly var m = ref instances[i].World;
            var o = i * InstanceFloats;
            // Rows of the column-vector matrix, so the shader's dot products give p × World.
            d[o] = m.M11; d[o + 1] = m.M21; d[o + 2] = m.M31; d[o + 3] = m.M41;
            d[o + 4] = m.M12; d[o + 5] = m.M22; d[o + 6] = m.M32; d[o + 7] = m.M42;
            d[o + 8] = m.M13; d[o + 9] = m.M23; d[o + 10] = m.M33; d[o + 11] = m.M43;
            var c = instances[i].Color;
            d[o + 12] = c.R; d[o + 13] = c.G; d[o + 14] = c.B; d[o + 15] = c.A;
            var p = instances[i].Params;
            d[o + 16] = p.X; d[o + 17] = p.Y; d[o + 18] = p.Z; d[o + 19] = p.W;
        }
        // Sized for at least one instance, so that a valid buffer exists even when the list is
        // empty.
        var bytes = Math.Max(needed, InstanceFloats) * sizeof(float);
        fixed (float* data = d)
        {
            if (_instanceBuffer == 0 || _instanceBufferBytes < bytes)
            {
                if (_instanceBuffer != 0)
                    Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceBufferBytes = Math.Max(bytes, _instanceBufferBytes * 2);
                _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceBufferBytes, true);
            }
            // The size passed is the part in use, not the whole array, which may hold old values
            // past needed.
            if (needed > 0)
                Rlgl.UpdateVertexBuffer(_instanceBuffer, data, needed * sizeof(float), 0);
        }
    }

    private void DrawBatch(DrawList frame, in MeshBatch batch, in Matrix4x4 viewProjection)
    {
        var parts = _meshes.Get(batch.Mesh, batch.SubMesh);
        if (parts.Length == 0 || batch.InstanceCount == 0)
            return;
        var shader = batch.IsFallback ? _shaders.Magenta : _shaders.Get(batch.Shader);
        var blended = batch.Blend != ShaderBlend.Opaque;
        if (blended)
        {
            Raylib.BeginBlendMode(batch.Blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // Blended surfaces still test depth but do not write it, so they do not hide what is
            // drawn behind them later.
            Rlgl.DisableDepthMask();
        }
        Rlgl.EnableShader(shader.Handle.Id);
        SetFrameUniforms(frame, shader);
        // The instance rows already take a vertex to world space, so "mvp" holds just view and
        // projection.
        SetMatrix(shader, "mvp", viewProjection);
        // The magenta fallback takes no material values, and so a fallback batch may come without
        // a material.
        var textureSlots = ReferenceEquals(shader, _shaders.Magenta) ? 0 : SetMaterialUniforms(shader, batch.Material!);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        // A mesh whose vertex array does not enable attribute 3 reads this constant white instead.
        Rlgl.SetVertexAttributeDefault(3, white, (int)ShaderAttributeDataType.Vec4, 4);
        foreach (var part in parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            for (uint k = 0; k < 5; k++)
            {
                var location = InstanceLocation + k;
                Rlgl.EnableVertexAttribute(location);
                // The last argument is a byte offset. With FirstInstance 3 and k 2 it is (3 * 20 +
                // 2 * 4) * 4 = 272, the third row of the batch's first instance.
                Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceFloats * sizeof(float), (batch.FirstInstance * InstanceFloats + (int)k * 4) * sizeof(float));
                // A divisor of 1 moves the attribute on once for each instance rather than for
                // each vertex.
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(part.IndexOffset, part.IndexCount, null, batch.InstanceCount);
            _drawCalls++;
            // These settings are stored in the mesh's own vertex array, so they are undone while
            // it is still bound.
            for (uint k = 0; k < 5; k++)
            {
                Rlgl.SetVertexAttributeDivisor(InstanceLocation + k, 0);
                Rlgl.DisableVertexAttribute(InstanceLocation + k);
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        UnbindTextures(textureSlots);
        Rlgl.DisableShader();
        if (blended)
        {
            // The depth mask is global state: left off, later opaque draws would not write depth.
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
    }

    private void DrawGeometry(DrawList frame, in GeometryDraw g, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices)
    {
        var shader = g.IsFallback ? _shaders.Magenta : _shaders.Get(g.Shader);
        var blended = g.Blend != ShaderBlend.Opaque;
        Raylib.BeginBlendMode(g.Blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (blended)
            Rlgl.DisableDepthMask();
        if (!g.DepthTest)
            Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(shader.Handle);
        SetFrameUniforms(frame, shader);
        // Colour times tint reaches the shader through the instance colour attribute, since this
        // geometry has no instance data. Without both a material and a shader it is plain white.
        var color = g.Material is { } m && g.Shader is { } s ? m.GetColor(PMaterial.ColorProperty) * m.GetColor(PMaterial.TintProperty) : PColor.White;
        SetIdentityInstance(color);
        // The main texture is skipped because rlgl's batch binds its own texture to slot 0 when it
        // draws.
        var textureSlots = ReferenceEquals(shader, _shaders.Magenta) || g.Material is null ? 0 : SetMaterialUniforms(shader, g.Material, skipMainTexture: true);
        // rlBegin resets the draw's texture when the mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_textures.Get(g.Texture));
        // An incomplete last triangle is dropped: 7 indices give starts 0 and 3, and the seventh
        // index is ignored.
        for (var i = g.FirstIndex; i + 2 < g.FirstIndex + g.IndexCount; i += 3)
        {
            // Makes room for three vertices first, so a full batch is flushed between triangles
            // and not inside one.
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(vertices[indices[i]]);
            Vertex(vertices[indices[i + 1]]);
            Vertex(vertices[indices[i + 2]]);
        }
        Rlgl.End();
        // Leaving shader mode flushes the queued triangles. The textures, depth test, depth mask
        // and blend mode they need must stay as set until here, so the resets follow it.
        Raylib.EndShaderMode();
        _drawCalls++;
        Rlgl.SetTexture(0);
        UnbindTextures(textureSlots);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        if (lines.Length == 0)
            return;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Lines);
        foreach (ref readonly var line in lines)
        {
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Color4f(line.Color.R, line.Color.G, line.Color.B, line.Color.A);
            Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
            Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
        }
        Rlgl.End();
        // Drawn now, while the depth test is still on, because the text that follows may switch it
        // off.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        _drawCalls++;
    }

    private static void Vertex(in GeometryVertex v)
    {
        Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    // ---------------------------------------------------------------- the overlay

    private void DrawOverlay(DrawList frame)
    {
        var height = frame.ScreenHeight;
        var vertices = frame.UiVertices;
        var indices = frame.UiIndices;
        // Overlay triangles are drawn whichever way they wind.
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var item in frame.Overlay)
        {
            if (item.Clipped)
            {
                var c = item.Clip;
                // The list measures y upwards from the bottom, the scissor downwards from the top.
                // On a screen 720 high, a clip with YMax 700 starts at 720 - 700 = 20. Sizes are
                // rounded up, so a width of 10.2 becomes 11.
                Raylib.BeginScissorMode((int)c.X, (int)(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (item.Kind == OverlayKind.Text)
            {
                _text.DrawScreen(item.Text.Span, item.Rect, item.FontSize, item.Color, item.Align, height);
            }
            else
            {
                // A null shader means an item without a material, which is drawn with raylib's
                // default shader.
                var shader = item.IsFallback ? _shaders.Magenta : item.Material is null ? null : _shaders.Get(item.Shader);
                if (shader is not null)
                {
                    Raylib.BeginShaderMode(shader.Handle);
                    SetFrameUniforms(frame, shader);
                    var color = item.Material is { } m ? m.GetColor(PMaterial.ColorProperty) * m.GetColor(PMaterial.TintProperty) : PColor.White;
                    SetIdentityInstance(color);
                    if (!ReferenceEquals(shader, _shaders.Magenta) && item.Material is not null)
                        SetMaterialUniforms(shader, item.Material, skipMainTexture: true);
                }
                Rlgl.Begin(DrawMode.Triangles);
                // The item's own texture wins over the material's main texture.
                Rlgl.SetTexture(_textures.Get(item.Texture ?? item.Material?.MainTexture));
                for (var i = item.FirstIndex; i + 2 < item.FirstIndex + item.IndexCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    UiVertexOut(vertices[indices[i]], height);
                    UiVertexOut(vertices[indices[i + 1]], height);
                    UiVertexOut(vertices[indices[i + 2]], height);
                }
                Rlgl.End();
                if (shader is not null)
                    Raylib.EndShaderMode();
                else
                    Rlgl.DrawRenderBatchActive();
                Rlgl.SetTexture(0);
            }
            _drawCalls++;
            if (item.Clipped)
                Raylib.EndScissorMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static void UiVertexOut(in UiVertex v, int height)
    {
        Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        // Flips y from bottom-up to top-down, as for the clip rectangle.
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    // ---------------------------------------------------------------- uniforms

    private void SetFrameUniforms(DrawList frame, GpuShaders.Entry shader)
    {
        // Uniform values stay in the shader program, so one upload per shader and frame is enough,
        // however many draws share it. DrawWorld and DrawOverlay share the stamp too, which works
        // because these values do not change within a frame.
        if (shader.Stamp == _frameNumber)
            return;
        shader.Stamp = _frameNumber;
        var s = frame.Settings;
        SetVec3(shader, "viewPos", frame.HasCamera ? frame.Camera.Position : Vector3.Zero);
        SetVec3(shader, "sunDir", Vector3.Normalize(s.SunDirection));
        SetVec3(shader, "sunColor", new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B));
        SetVec3(shader, "ambientColor", new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
        SetVec3(shader, "fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        SetVec2(shader, "fogRange", new Vector2(s.FogStart, s.FogEnd));
        SetFloat(shader, "fogEnabled", s.FogEnabled ? 1f : 0f);
        SetVec2(shader, "screenSize", new Vector2(frame.ScreenWidth, frame.ScreenHeight));
        SetFloat(shader, "time", frame.Time);
    }

    /// <summary>Sets the material's values on the shader's uniforms of the same names; returns how many extra texture slots it bound.</summary>
    private int SetMaterialUniforms(GpuShaders.Entry shader, PMaterial material, bool skipMainTexture = false)
    {
        foreach (var f in material.Floats)
            SetFloat(shader, f.Name, f.Value);
        foreach (var i in material.Ints)
        {
            var location = shader.Location(i.Name);
            if (location >= 0)
                Raylib.SetShaderValue(shader.Handle, location, i.Value, ShaderUniformDataType.Int);
        }
        foreach (var c in material.Colors)
            SetVec4(shader, c.Name, new Vector4(c.Value.R, c.Value.G, c.Value.B, c.Value.A));
        foreach (var v in material.Vectors)
            SetVec4(shader, v.Name, v.Value);
        if (!skipMainTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Get(material.MainTexture));
        }
        // Slot 0 belongs to the main texture, so the extra ones start at 1. A texture the shader
        // has no uniform for uses up no slot: of three textures with the second unknown, the
        // others get 1 and 2, and 2 is returned.
        var slot = 0;
        foreach (var t in material.Textures)
        {
            var location = shader.Location(t.Name);
            if (location < 0)
                continue;
            slot++;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(_textures.Get(t.Value));
            Raylib.SetShaderValue(shader.Handle, location, slot, ShaderUniformDataType.Int);
        }
        // Slot 0 is made active again, because later texture calls act on whichever slot is
        // active.
        Rlgl.ActiveTextureSlot(0);
        return slot;
    }

    private static void UnbindTextures(int slots)
    {
        // Counts down and finishes on slot 0, which is unbound as well, even when slots is 0.
        for (var s = slots; s >= 1; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private static void SetIdentityInstance(PColor color)
    {
        // Three identity rows, the colour and zero params, in the order UploadInstances uses. As
        // constant attribute values they serve vertices that have no instance buffer, leaving
        // their positions unchanged.
        var rows = stackalloc float[] { 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, color.R, color.G, color.B, color.A, 0f, 0f, 0f, 0f };
        for (var k = 0; k < 5; k++)
            Rlgl.SetVertexAttributeDefault(InstanceLocation + k, rows + k * 4, (int)ShaderAttributeDataType.Vec4, 4);
    }

    private static void SetFloat(GpuShaders.Entry shader, string name, float value)
    {
        // A negative location means the shader has no such uniform, and the value is skipped. The
        // other setters below follow the same rule, so a shader need not declare every name.
        var location = shader.Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(shader.Handle, location, value, ShaderUniformDataType.Float);
    }

    private static void SetVec2(GpuShaders.Entry shader, string name, Vector2 value)
    {
        var location = shader.Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(shader.Handle, location, value, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(GpuShaders.Entry shader, string name, Vector3 value)
    {
        var location = shader.Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(shader.Handle, location, value, ShaderUniformDataType.Vec3);
    }

    private static void SetVec4(GpuShaders.Entry shader, string name, Vector4 value)
    {
        var location = shader.Location(name);
        if (location >= 0)
            Raylib.SetShaderValue(shader.Handle, location, value, ShaderUniformDataType.Vec4);
    }

    private static void SetMatrix(GpuShaders.Entry shader, string name, Matrix4x4 value)
    {
        var location = shader.Location(name);
        if (location >= 0)
            Raylib.SetShaderValueMatrix(shader.Handle, location, value);
    }

    // ---------------------------------------------------------------- screenshots

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // A path with no parent folder makes this throw an ArgumentException, which is caught
            // and logged below like a failed write.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            // LastScreenshot changes only on success, so after a failure it still names the
            // previous image.
            if (ok)
                LastScreenshot = full;
            else
                _log.Error($"Could not write the screenshot '{full}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"Could not write the screenshot '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Clamps, then rounds to the nearest byte by adding a half before the cast cuts the fraction
    /// off: 0.5 gives 127.5 + 0.5 = 128, and 1.7 gives 255.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(PColor c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
