using Platform.Content;

namespace Pinfall.Game.Tests;

/// <summary>The content folder as it ships, read with the game's own types known.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void TheShippedContentValidates()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentValidator.Run(ShippedContent.Folder, output, errors);
        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        Assert.StartsWith("content ok: ", output.ToString());
    }
}
