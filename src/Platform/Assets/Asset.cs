namespace Platform;

/// <summary>Authored data that lives outside scenes (values, channels, lists, materials ...), found by name.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Called once the asset's authored values are loaded (and again when they are edited).</summary>
    protected internal virtual void OnLoaded() { }
}
