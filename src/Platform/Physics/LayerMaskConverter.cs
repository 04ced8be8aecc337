using Platform.Content;

namespace Platform;

/// <summary>
/// Layer masks in content files: a list of layer names (<c>["Ball", "Pin"]</c>), one name, or the bits as
/// a number. Names are those of the running world's physics settings; they are written as names when
/// every layer of the mask has one.
/// </summary>
internal sealed class LayerMaskConverter : ValueConverter<LayerMask>
{
    public override LayerMask Read(ContentNode node, ContentReadContext context)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.Number:
                return new LayerMask(unchecked((int)node.AsInteger(int.MinValue, uint.MaxValue)));
            case ContentNodeKind.String:
                return new LayerMask(1 << Layer(node));
            case ContentNodeKind.Array:
                var mask = 0;
                for (var i = 0; i < node.Items.Count; i++)
                {
                    try
                    {
                        mask |= 1 << Layer(node.Items[i]);
                    }
                    catch (ContentException e)
                    {
                        throw e.Inside($"[{i}]");
                    }
                }
                return new LayerMask(mask);
            default:
                throw node.Expected("a layer mask: a list of layer names or a number");
        }
    }

    public override ContentNode Write(LayerMask value, ContentWriteContext context)
    {
        var names = new List<ContentNode>();
        for (var layer = 0; layer < PhysicsSettings.LayerCount; layer++)
        {
            if (!value.Contains(layer))
                continue;
            var name = LayerMask.LayerToName(layer);
            if (name.Length == 0)
                return ContentNode.Number(unchecked((uint)value.Value));
            names.Add(ContentNode.String(name));
        }
        return ContentNode.Array(names);
    }

    private static int Layer(ContentNode node)
    {
        var name = node.AsString();
        var layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw new ContentException(node, $"unknown layer '{name}'");
    }
}
