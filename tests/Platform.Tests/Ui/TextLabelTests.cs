/*
 * Sets a label's text through SetText, which takes characters, and through the Text string
 * property, then checks that the two agree. A test puts a label on the fixture's canvas, changes
 * its text and steps the host to build a frame. It then compares the text items in that frame with
 * what Text, Characters and DisplayText return. The step has to come between a change and
 * DrawnTexts, which only reads the frame already built.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Ui;

/// <summary>A label's text set from characters: what it reads back, draws, copies and saves, and that changing it makes no garbage.</summary>
public class TextLabelTests
{
    private static TextLabel Label(UiFixture ui, string name = "Label")
        => ui.Element(name, Vector2.Zero, new Vector2(600f, 80f)).SceneObject.AddComponent<TextLabel>();

    /// <summary>
    /// Collects the overlay's text items in draw order, skipping triangle items, so a label that
    /// draws nothing adds no entry rather than an empty string.
    /// </summary>
    private static string[] DrawnTexts(UiFixture ui)
    {
        var texts = new List<string>();
        foreach (var item in ui.Host.Frame.Overlay)
        {
            if (item.Kind == OverlayKind.Text)
                texts.Add(item.Text.ToString());
        }
        return [.. texts];
    }

    /// <summary>
    /// The second case would show leftover characters if the shorter text did not replace the
    /// longer one whole. The third grows from 1 to 40 characters, so storage sized for an earlier
    /// text must not cut off a later one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "12 / 26" }, "12 / 26")]
    [InlineData(new[] { "a much longer text than the first one", "short" }, "short")]
    [InlineData(new[] { "1", "12", "123", "1234567890123456789012345678901234567890" }, "1234567890123456789012345678901234567890")]
    [InlineData(new[] { "shown", "" }, "")]
    public void TextReadsBackWhatSetTextSetLast(string[] sets, string expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.Text = "authored";
        foreach (var s in sets)
            label.SetText(s.AsSpan());
        Assert.Equal(expected, label.Text);
        Assert.Equal(expected, label.Characters.ToString());
        ui.Host.Step();
        // An empty text is expected to give no text item at all, not an item with empty text.
        Assert.Equal(expected.Length == 0 ? [] : [expected], DrawnTexts(ui));
    }

    [Fact]
    public void SettingTheCharactersTheLabelShowsChangesNothing()
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.Text = "level 7";
        var shown = label.Text;
        // ToCharArray puts equal characters in different memory, so the label has to compare
        // contents to keep its string instance.
        label.SetText("level 7".ToCharArray());
        Assert.Same(shown, label.Text);

        // Here the string was made from characters when Text was read, and an equal SetText must
        // keep that instance too.
        label.SetText("level 8");
        var made = label.Text;
        label.SetText("level 8");
        Assert.Same(made, label.Text);
    }

    [Fact]
    public void TextSetAfterCharactersWins()
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.SetText("from characters");
        label.Text = "from a string";
        Assert.Equal("from a string", label.Characters.ToString());
        ui.Host.Step();
        Assert.Equal(["from a string"], DrawnTexts(ui));
    }

    [Fact]
    public void CharactersOutliveAValidationButNotATextWrittenIntoTheField()
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.Text = "0 / 0";
        label.SetText("0 / 30");
        ui.World.Validate(label); // a content batch validates what it loaded after the HUD set its text
        ui.Host.Step();
        Assert.Equal(["0 / 30"], DrawnTexts(ui));

        // This writes the field through the type model instead of the Text property, so the label
        // must notice the new string without its setter having run.
        TypeModel.Of(typeof(TextLabel)).Find("text")!.Set(label, "from content");
        Assert.Equal("from content", label.Characters.ToString());
        ui.Host.Step();
        Assert.Equal(["from content"], DrawnTexts(ui));
    }

    /// <summary>
    /// The last two suffixes hold characters the font lacks. The emoji is two chars in the string
    /// but is drawn as one question mark.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("?", "?")]
    [InlineData("é", "?")]
    [InlineData(" pts 😀", " pts ?")]
    public void ALabelSetFromChangingCharactersDrawsWithoutMakingGarbage(string suffix, string drawnSuffix)
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        Span<char> text = stackalloc char[64];
        int Write(int value, Span<char> into)
        {
            value.TryFormat(into, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            suffix.CopyTo(into[n..]);
            return n + suffix.Length;
        }
        // Five frames run first so that one-time allocations fall outside the measurement. Their
        // numbers have seven digits, like the measured ones, so the text length stays the same.
        for (var i = 0; i < 5; i++)
        {
            label.SetText(text[..Write(1_000_000 + i, text)]);
            ui.Host.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            label.SetText(text[..Write(2_000_000 + 37 * i, text)]);
            ui.Host.Step();
        }
        // Read before the checks below, because DrawnTexts and Text create strings that would
        // count as garbage. The last number is 2,000,000 + 37 * 299 = 2,011,063.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal([(2_000_000 + 37 * 299) + drawnSuffix], DrawnTexts(ui));
        Assert.Equal((2_000_000 + 37 * 299) + suffix, label.Text);
    }

    [Fact]
    public void CharactersTheFontLacksAreDrawnAsTheFallback()
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.SetText("Café 3");
        Assert.Equal("Caf? 3", label.DisplayText);
        ui.Host.Step();
        Assert.Equal(["Caf? 3"], DrawnTexts(ui));

        label.SetText("Cafe 3");
        ui.Host.Step();
        Assert.Equal(["Cafe 3"], DrawnTexts(ui));
        // With no character to replace, DisplayText returns the very string Text holds instead of
        // a second copy.
        Assert.Same(label.Text, label.DisplayText);
    }

    [Theory]
    [InlineData("", "Café")]
    [InlineData("Cafe", "Café")]
    [InlineData("Café", "Cafe")]
    public void TheSameStringSetAgainAfterCharactersIsDrawnAsItself(string authored, string characters)
    {
        using var ui = new UiFixture();
        var label = Label(ui);
        label.Text = authored;
        label.SetText(characters);
        ui.Host.Step();

        // The same string was assigned before SetText, so a setter that skipped equal assignments
        // by looking only at that earlier string would leave the characters showing.
        label.Text = authored;
        var drawn = authored.Replace('é', '?');
        Assert.Equal(drawn, label.DisplayText);
        ui.Host.Step();
        Assert.Equal(drawn.Length == 0 ? [] : [drawn], DrawnTexts(ui));
    }

    [Fact]
    public void ACopiedLabelShowsTheTextTheOriginalShowedAndOwnsIt()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "Points");
        label.Text = "authored";
        label.SetText("12 / 26");

        // The copy must start from the characters shown, not from the authored string. Changing
        // both labels afterwards shows that they share no character storage.
        var copy = EngineObject.Instantiate(label.SceneObject, ui.Canvas.Transform).GetComponent<TextLabel>()!;
        Assert.Equal("12 / 26", copy.Text);

        label.SetText("13 / 26");
        copy.SetText("99 / 26");
        Assert.Equal("13 / 26", label.Text);
        Assert.Equal("99 / 26", copy.Text);
        ui.Host.Step();
        Assert.Equal(["13 / 26", "99 / 26"], DrawnTexts(ui));
    }

    [Fact]
    public void ASavedLabelCarriesTheTextItShows()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "Points");
        label.Text = "authored";
        label.SetText("40 / 26");
        var saved = ContentSaver.SaveTemplate(label.SceneObject);
        Assert.Contains("\"40 / 26\"", saved);
        Assert.DoesNotContain("authored", saved);
    }
}
