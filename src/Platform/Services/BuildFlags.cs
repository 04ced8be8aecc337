namespace Platform;

/// <summary>Whether the running build is a development build and whether it runs inside the level editor.</summary>
public sealed class BuildFlags
{
    /// <summary>True in development builds (debug tools stay in); false in release builds.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>True while the world runs inside the authoring tools.</summary>
    public bool IsEditor { get; init; }
}
