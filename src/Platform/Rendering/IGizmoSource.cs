namespace Platform;

/// <summary>Something that draws gizmos for authors while the world shows them (<see cref="RenderModule.ShowGizmos"/>).</summary>
public interface IGizmoSource
{
    /// <summary>Adds this frame's gizmos; called in the draw phase, after the world's geometry.</summary>
    void DrawGizmos(Gizmos gizmos);
}
