/*
 * Checks which characters a Font has and what it puts in place of the others. A font file built by
 * hand gives a known character map, the built-in font covers printable ASCII, and a missing or
 * malformed file must lead to the built-in font instead of an exception. The last test follows the
 * same substitution through a TextLabel.
 */
using System.Buffers.Binary;

namespace Pinfall.Platform.Tests.Ui;

public class FontTests
{
    /// <summary>
    /// A font file holding only a character map: 'A' to 'C' mapped by a delta, 'a' mapped and 'b'
    /// unmapped through the glyph array.
    /// </summary>
    private static byte[] TinyFont()
    {
        var cmap = new List<byte>();
        // Font files are big-endian, so the high byte goes first.
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        U16(0); U16(1);                 // cmap version, one encoding
        U16(3); U16(1); U16(0); U16(12); // Windows Unicode BMP, subtable at 12
        U16(4); U16(0); U16(0);          // format 4, length (unused here), language
        // Format 4 stores twice the number of segments, hence 6 for three; the search fields after
        // it stay zero.
        U16(6); U16(0); U16(0); U16(0);  // three segments
        U16('C'); U16('b'); U16(0xFFFF); // end codes
        U16(0);                          // pad
        U16('A'); U16('a'); U16(0xFFFF); // start codes
        // The delta is added to the character code modulo 65536: 'A' is 65 and gives 1, 'C' gives
        // 3, and 0xFFFF plus 1 wraps to 0, the missing glyph.
        U16(-64 & 0xFFFF); U16(0); U16(1); // deltas: 'A' → glyph 1
        // An offset counts bytes from its own place in the file: 4 bytes past the middle entry
        // lies just behind the third one, where the glyph array begins.
        U16(0); U16(4); U16(0);          // range offsets: the middle segment reads the glyph array
        U16(5); U16(0);                  // glyph array: 'a' → 5, 'b' → none

        // The table starts at 28: a 12-byte header and one 16-byte table record, holding tag,
        // checksum, offset and length.
        var font = new byte[28 + cmap.Count];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        "cmap"u8.CopyTo(font.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(24), (uint)cmap.Count);
        cmap.CopyTo(font, 28);
        return font;
    }

    [Fact]
    public void AFontFileTellsWhichCharactersItHas()
    {
        using var temp = new TempFolder("font");
        var path = temp.File("font.ttf");
        File.WriteAllBytes(path, TinyFont());
        var font = new Font(path);
        Assert.False(font.IsBuiltin);
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.HasGlyph('C'));
        Assert.True(font.HasGlyph('a'));
        Assert.False(font.HasGlyph('b'));
        Assert.False(font.HasGlyph('D'));
        Assert.Equal("AB?a?", font.Substitute("ABDab"));
    }

    /// <summary>
    /// A line break passes through unchanged, and an emoji, two UTF-16 units long, becomes one
    /// question mark, not two.
    /// </summary>
    [Theory]
    [InlineData("Level 12", "Level 12")]
    [InlineData("Café", "Caf?")]
    [InlineData("x3\nok", "x3\nok")]
    [InlineData("😀!", "?!")]
    public void TheBuiltinFontDrawsPrintableAsciiAndAFallbackForTheRest(string text, string drawn)
        => Assert.Equal(drawn, Font.Builtin.Substitute(text));

    [Fact]
    public void AFontFileThatCannotBeReadFallsBackToTheBuiltinFontWithAWarning()
    {
        using var host = new HeadlessHost();
        var font = new Font("/nonexistent/pinfall/missing.ttf");
        Assert.True(font.IsBuiltin);
        Assert.True(font.HasGlyph('A'));
        Assert.Equal(1, host.World.Log.Count(LogLevel.Warning));
        // Asking again must not repeat the warning.
        _ = font.HasGlyph('B');
        Assert.Equal(1, host.World.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void AFileThatIsNotAFontFallsBackToTheBuiltinFont()
    {
        using var temp = new TempFolder("font");
        var path = temp.File("font.ttf");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        Assert.True(new Font(path).IsBuiltin);
    }

    [Fact]
    public void TheDefaultFontIsTheSystemFontFontconfigFindsOrTheBuiltinOne()
    {
        // The outcome depends on the machine, so both are accepted, each with its own checks.
        var file = Font.FindSystemFontFile();
        if (file is null)
        {
            Assert.Same(Font.Builtin, Font.Default);
            return;
        }
        Assert.True(File.Exists(file));
        Assert.Equal(file, Font.Default.Path);
        Assert.False(Font.Default.IsBuiltin);
        Assert.True(Font.Default.HasGlyph('A'));
    }

    [Fact]
    public void ALabelDrawsTheCharactersItsFontLacksAsTheFallback()
    {
        using var ui = new UiFixture(1080, 1920);
        var label = ui.Element("Label", Vector2.Zero, new Vector2(300f, 80f)).SceneObject.AddComponent<TextLabel>();
        label.Text = "Café";
        Assert.Equal("Caf?", label.DisplayText);
        label.Text = "Level 7";
        // With nothing to replace, the label hands back the very same string, not an equal copy.
        Assert.Same(label.Text, label.DisplayText);
    }
}
