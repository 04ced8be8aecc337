using System.Reflection;

namespace Pinfall.Desktop.Tests;

/// <summary>Dependencies point one way: program → game → engine → physics; only the program draws with raylib.</summary>
public sealed class DependencyTests
{
    [Theory]
    [InlineData("Pinfall.Game", "Jitter2")]
    [InlineData("Pinfall.Game", "Raylib-cs")]
    [InlineData("Pinfall.Platform", "Raylib-cs")]
    [InlineData("Pinfall.Platform", "Pinfall.Game")]
    [InlineData("Pinfall.Platform", "Pinfall")]
    public void AssemblyDoesNotReference(string assembly, string forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name);

        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void TheEngineIsWhereJitterIsUsed()
    {
        var references = Assembly.Load("Pinfall.Platform").GetReferencedAssemblies().Select(a => a.Name);

        Assert.Contains("Jitter2", references);
    }
}
