/// <summary>Sets one int property of a renderer's own material.</summary>
public class MaterialIntPropertySetter : Component
{
    public string propertyName = "";
    public Renderer? renderer;

    /// <summary>Sets the property to <paramref name="value"/>; nothing without a renderer.</summary>
    public void SetInt(int value) => renderer?.Material.SetInt(propertyName, value);
}
