namespace Pinfall.Platform.Tests.Rendering;

public class RendererSetTests
{
    // Each step: "+x" adds renderer x, "-x" removes it, "=" walks the set and expects the order given.
    public static TheoryData<string[]> Scripts => new()
    {
        new[] { "+a", "+b", "+c", "-b", "=a c" },
        new[] { "+a", "+b", "+c", "-a", "-c", "=b", "+a", "=b a" },
        new[] { "+a", "+a", "+b", "=a b", "-b", "-b", "=a" },
        new[] { "+a", "+b", "+c", "=a b c", "-b", "+d", "-a", "=c d", "+b", "=c d b" },
        new[] { "-a", "+b", "=b" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void KeepsRegistrationOrderThroughRemovalsAndIgnoresRepeats(string[] script)
    {
        using var host = new HeadlessHost();
        var renderers = new Dictionary<string, MeshRenderer>();
        MeshRenderer Get(string name)
        {
            if (!renderers.TryGetValue(name, out var r))
                renderers[name] = r = new SceneObject(name).AddComponent<MeshRenderer>();
            return r;
        }
        var set = new RendererSet<MeshRenderer>();
        foreach (var step in script)
        {
            if (step[0] == '=')
            {
                var expected = step[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                Assert.Equal(expected, set.Items.Select(r => r.SceneObject.Name));
                // Every renderer's slot is where the walk finds it, so a later removal takes out the right one.
                Assert.All(set.Items.Select((r, i) => (r, i)), p => Assert.Equal(p.i, p.r.RegistrySlot));
            }
            else if (step[0] == '+')
                set.Add(Get(step[1..]));
            else
                set.Remove(Get(step[1..]));
        }
    }
}
