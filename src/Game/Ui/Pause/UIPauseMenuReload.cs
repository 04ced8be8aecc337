/// <summary>The pause panel's reload button: raises the reload request.</summary>
public class UIPauseMenuReload : Component
{
    /// <summary>The reload request.</summary>
    public EventChannel? reload;

    /// <summary>Raises <see cref="reload"/>.</summary>
    [Wired]
    public void Reload() => reload!.Raise();
}
