using Platform.Content;

namespace Pinfall.Game.Tests.Content;

/// <summary>The repository's content folder, which names the game's own types, checked with those types loaded.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void TheShippedContentValidates()
    {
        var dir = ContentFolder.Locate() ?? throw new InvalidOperationException("The repository's content folder was not found.");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentValidator.Run(dir, output, errors);
        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        Assert.StartsWith("content ok: ", output.ToString());
    }
}
