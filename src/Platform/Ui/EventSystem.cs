namespace Platform;

/// <summary>
/// What the user interface does with the pointer this frame, for game code. A stroke or any other
/// pointer gesture should ignore the pointer while <see cref="IsPointerCaptured"/> is true: a press
/// that an interactable button took, from its first frame to its release frame. The same flag is on
/// the world's input as <see cref="InputState.PointerCapturedByUi"/>. <see cref="IsPointerOverUi"/>
/// tells whether the pointer is over any element that can be hit, interactable or not.
/// </summary>
public static class EventSystem
{
    private static UiSystem? System => World.CurrentOrNull?.FindModule<UiSystem>();

    /// <summary>True while the current press belongs to the user interface.</summary>
    public static bool IsPointerCaptured => World.CurrentOrNull?.Input.PointerCapturedByUi ?? false;

    /// <summary>True when the pointer is over a raycast-target element of a screen-overlay canvas.</summary>
    public static bool IsPointerOverUi => System?.IsPointerOverUi ?? false;

    /// <summary>The topmost raycast-target element under the pointer, or null.</summary>
    public static Graphic? HoveredGraphic => System?.HoveredGraphic;
}
