using System.Reflection;
using System.Text.RegularExpressions;
using Platform.Content;

namespace Pinfall.Desktop.Tests;

/// <summary>
/// Dependencies point one way: program → game → engine → physics; only the program draws with raylib.
/// And the engine's source knows no game: the game's icon and sound names (as names in quotes) and its
/// launch choices belong to src/Game; the assemblies' references cannot show this, so the source is read.
/// </summary>
public sealed partial class DependencyTests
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

    // A name in quotes is what content or code would look a picture or a sound up by; a cref is a member.
    [GeneratedRegex("""(?<!cref=)"(Pause|Play|SoundOn|SoundOff|VibrationOn|VibrationOff|Retry|Next|Hand|Pop|Knock|Burst|Drop|Splash|Gate|Win|Lose|Tap)[0-9]*"|\b(Autoplay|AutoplayCareless|AllLevels|SoakMinutes|PauseOnBlur)\b|--(autoplay|levels?|soak|no-pause-on-blur)\b""")]
    private static partial Regex GameWord();

    [Theory]
    [InlineData("""var s = SoundSynth.Make("Knock");""", "\"Knock\"")]
    [InlineData("""{"type": "Sprite", "name": "PauseUp", "painted": "Pause"}""", "\"Pause\"")]
    [InlineData("""clip.Name = "Win0";""", "\"Win0\"")]
    [InlineData("public bool Autoplay { get; init; }", "Autoplay")]
    [InlineData("/// Play every level once (<c>--levels all</c>).", "--levels")]
    [InlineData("""/// <see cref="Play"/> restarts the clip.""", null)]
    [InlineData("""var name = "Paused";""", null)]
    [InlineData("source.Play(); // a pop", null)]
    public void AGameWordIsAQuotedIconOrSoundNameOrAGameFlag(string line, string? found)
        => Assert.Equal(found, GameWord().Match(line) is { Success: true } m ? m.Value : null);

    [Fact]
    public void TheEngineSourceNamesNoGameIconSoundOrFlag()
    {
        var platform = Path.Combine(Path.GetDirectoryName(ShippedContent.Folder)!, "src", "Platform");
        var files = Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(files);

        var found = new List<string>();
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in GameWord().Matches(lines[i]))
                    found.Add($"{Path.GetRelativePath(platform, file)}:{i + 1}: {m.Value}");
            }
        }
        Assert.Empty(found);
    }
}
