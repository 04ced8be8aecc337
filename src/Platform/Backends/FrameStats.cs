namespace Platform.Backends;

/// <summary>What the graphics backend did for the last frame.</summary>
public readonly record struct FrameStats(int DrawCalls, int MeshBatches, int Instances, int Triangles, int GeometryDraws, int OverlayDraws);
