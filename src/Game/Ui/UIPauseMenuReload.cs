/// <summary>The pause panel's reload button: raises the reload request.</summary>
public class UIPauseMenuReload : Component
{
    /// <summary>The reload request.</summary>
    public EventChannel? reload;

    /// <summary>Raises <see cref="reload"/>.</summary>
    public void Reload() => reload!.Raise();
}
