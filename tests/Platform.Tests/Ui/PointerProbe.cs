namespace Pinfall.Platform.Tests.Ui;

/// <summary>
/// Stands for the stroke drawing: on every press it sees in its every-frame hook it starts a stroke
/// unless the user interface took the press; it also counts the button events wired to it.
/// </summary>
public sealed class PointerProbe : Component
{
    public int strokes;
    public int capturedFrames;
    public List<string> events = [];

    protected internal override void Update()
    {
        if (EventSystem.IsPointerCaptured)
            capturedFrames++;
        if (global::Platform.Input.GetMouseButtonDown(0) && !EventSystem.IsPointerCaptured)
            strokes++;
    }

    [Wired]
    public void Clicked() => events.Add("click");
    [Wired]
    public void Down() => events.Add("down");
    [Wired]
    public void Up() => events.Add("up");
    [Wired]
    public void Named(string name) => events.Add(name);
}
