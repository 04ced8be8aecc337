namespace Platform;

/// <summary>
/// Where each engine module runs within every phase of the frame, lowest first: the one list of
/// module positions. A module picks its constant as its <see cref="WorldModule.Order"/>; game modules
/// keep <see cref="Default"/> (after physics, before the engine's per-frame systems) unless they need
/// another place. Modules of equal order run in the order they were added.
/// </summary>
public static class ModuleOrder
{
    /// <summary>The physics world: steps first, so contacts are known to everything after it.</summary>
    public const int Physics = -100;

    /// <summary>Modules that do not choose.</summary>
    public const int Default = 0;

    /// <summary>The user interface routes the pointer (before the every-frame hooks) and lays out canvases.</summary>
    public const int UserInterface = 100;

    /// <summary>Animators pose their objects after the every-frame hooks.</summary>
    public const int Animation = 200;

    /// <summary>Tweens move after animators, so a tween wins over an animated value.</summary>
    public const int Tweens = 300;

    /// <summary>The camera brain poses the camera after the late hooks moved its targets.</summary>
    public const int CameraBrain = 400;

    /// <summary>Haptics patterns.</summary>
    public const int Haptics = 500;

    /// <summary>The publisher's services.</summary>
    public const int Publisher = 600;

    /// <summary>Audio voices.</summary>
    public const int Audio = 700;

    /// <summary>The renderer: particles after tweens, and it draws after every other module's draw phase.</summary>
    public const int Render = 1000;
}
