using Platform.Content;

namespace Pinfall.Game.Tests;

/// <summary>The content folder as it ships, read with the game's own types known.</summary>
public sealed class ShippedContentTests
{
    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pinfall.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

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
