using Platform.Content;

namespace Pinfall.Game.Tests;

/// <summary>The content folder as it ships, read with the game's own types known.</summary>
public sealed class ShippedContentTests
{
    private static string ShippedContent() => Path.GetFullPath(Platform.Content.ContentFolder.Locate()!);

    [Fact]
    public void TheShippedContentValidates()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ContentValidator.Run(ShippedContent(), output, errors);
        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        Assert.StartsWith("content ok: ", output.ToString());
    }
}
