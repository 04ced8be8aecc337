using Platform.Content;

namespace Pinfall.Game.Tests;

/// <summary>The repository's content loads as a whole with the game's own types.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void TheShippedContentValidates()
    {
        var content = ContentFolder.Locate() ?? throw new InvalidOperationException("The repository's content folder was not found.");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentValidator.Run(content, output, errors);
        Assert.True(errors.ToString() == "", errors.ToString());
        Assert.Equal(0, code);
        Assert.StartsWith("content ok: ", output.ToString());
    }
}
