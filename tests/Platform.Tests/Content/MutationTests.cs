/*
 * Feeds randomly damaged copies of the fixture files to the content loader and checks how it
 * fails. Each round picks one fixture, Damage cuts it into tokens and breaks it in one way, and a
 * new host loads it together with the undamaged others. A load may still succeed; a failed one
 * must leave the world empty and report errors that name a given file.
 */
using System.Text.RegularExpressions;
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>Thousands of random damages to valid files: the loader reports its own errors and never throws or hangs.</summary>
public partial class MutationTests
{
    /// <summary>
    /// Raw JSON snippets, put in without regard to what the field expects. Some parse but do not
    /// fit: 1e40 is beyond float, and the twenty nines are beyond 64 bits.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "\"x\"", "0", "-1", "1.5", "1e40", "99999999999999999999", "true", "null", "[]", "{}", "[1, 2]", "[0, 0, 0, 0]",
        "{\"ref\": \"Nowhere\"}", "{\"ref\": \"Root\"}", "{\"asset\": \"Score\"}", "{\"asset\": \"OnWin\"}", "{\"template\": \"Pin\"}",
        "{\"template\": \"Root\"}", "{\"euler\": 1}", "\"#GG0000\"", "\"Root/Child[7]\"", "\"\\uD800\"", "{\"$type\": \"Stats\"}",
    ];

    /// <summary>
    /// The string branch comes first and takes escapes in pairs, so digits, braces and quotes
    /// inside a string stay in one token. White space is not matched.
    /// </summary>
    [GeneratedRegex("\"(?:\\\\.|[^\"\\\\])*\"|-?\\d+(?:\\.\\d+)?(?:[eE][+-]?\\d+)?|true|false|null|[{}\\[\\]:,]")]
    private static partial Regex Token();

    [Fact]
    public async Task RandomDamageGivesOnlyTheLoadersOwnErrors()
    {
        // The loop is synchronous, so it needs its own task; run directly, it would never reach
        // the timeout below.
        var run = Task.Run(() =>
        {
            // The fixed seed makes a reported round repeatable. An added or removed draw changes
            // the rounds after it.
            var random = new System.Random(20240611);
            var files = ContentText.All();
            var texts = new[] { ContentText.Assets, ContentText.Templates, ContentText.Scene };
            var failures = 0;
            for (var round = 0; round < 3000; round++)
            {
                var which = random.Next(texts.Length);
                var damaged = Damage(texts[which], random);
                // Matches by position: the first entries of files must be in the same order as
                // texts, or the damaged text goes in under another file's name.
                var sources = files.Select((f, i) => i == which ? ContentSource.FromText(f.Name, damaged) : f).ToList();
                using var host = new HeadlessHost();
                var result = new ContentLoader(host.World) { LogErrors = false }.Load(sources);
                if (result.Succeeded)
                    continue;
                failures++;
                var world = host.World;
                Assert.True(world.Assets.Count == 0 && world.Templates.Count == 0 && world.Roots.Count == 0, $"round {round}: a failed load left things behind");
                foreach (var e in result.Errors)
                {
                    Assert.Contains(e.File, files.Select(f => f.Name));
                    Assert.False(e.Message.StartsWith("the loader failed", StringComparison.Ordinal), $"round {round}: {e}\n{damaged}");
                    Assert.False(e.Message.StartsWith("cannot read the value", StringComparison.Ordinal), $"round {round}: {e}\n{damaged}");
                }
            }
            return failures;
        });
        // A load that hangs fails the test here with a timeout.
        var failures = await run.WaitAsync(TimeSpan.FromMinutes(5));
        Assert.True(failures > 1500, $"only {failures} damaged files failed to load; the damage is too mild to test anything");
    }

    private static string Damage(string text, System.Random random)
    {
        var tokens = Token().Matches(text).ToList();
        var a = tokens[random.Next(tokens.Count)];
        var b = tokens[random.Next(tokens.Count)];
        switch (random.Next(10))
        {
            case 0: // truncation
                return text[..random.Next(text.Length)];
            case 1: // a deleted token
                return text.Remove(a.Index, a.Length);
            case 2: // two tokens swapped
            {
                var (first, second) = a.Index < b.Index ? (a, b) : (b, a);
                // Tokens do not overlap, so this holds only when both draws gave the same token;
                // it is then deleted.
                if (first.Index + first.Length > second.Index)
                    return text.Remove(first.Index, first.Length);
                return text[..first.Index] + second.Value + text[(first.Index + first.Length)..second.Index] + first.Value + text[(second.Index + second.Length)..];
            }
            case 3: // a token repeated
                return text.Insert(a.Index, a.Value + " ");
            case 4:
                // The literal holds ten characters, the last three being a backslash, x and 0,
                // which matches Next(10).
                return text.Insert(random.Next(text.Length), "{}[]:,\"\\x0".Substring(random.Next(10), 1));
            default: // a value of another kind, half the time
            {
                // Property names are strings too, so a key can be replaced as well as a value.
                var values = tokens.Where(t => t.Value is not ("{" or "}" or "[" or "]" or ":" or ",")).ToList();
                var v = values[random.Next(values.Count)];
                return text[..v.Index] + Replacements[random.Next(Replacements.Length)] + text[(v.Index + v.Length)..];
            }
        }
    }
}
