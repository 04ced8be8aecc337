/*
 * Checks what the saver refuses or leaves out. Templates are built in code, because these states
 * could not come from a content file, and then passed to SaveTemplate. Data that cannot be written
 * raises a ContentSaveException whose Problems give the path to each bad field, while fields of
 * unsupported types are dropped without an error.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

public class SaverTests
{
    [Fact]
    public void PlainDataThatRefersToItselfIsASaveErrorNotAnEndlessLoop()
    {
        var template = new SceneObject("Loop");
        var chain = template.AddComponent<Chain>();
        // The shortest possible cycle: following next from head never ends, so only the depth
        // limit stops the walk.
        chain.head.next = chain.head;
        var e = Assert.Throws<ContentSaveException>(() => ContentSaver.SaveTemplate(template));
        Assert.Contains("Chain.head.next.next", Assert.Single(e.Problems));
        Assert.Contains("nested more than 64 deep", e.Problems[0]);
    }

    /// <summary>
    /// The two sides differ: the saver skips the dictionary silently, but the loader reports an
    /// error when a file sets it.
    /// </summary>
    [Fact]
    public void FieldsThatAreNotAuthoredDataAreLeftOutOfFilesAndRejectedInThem()
    {
        var template = new SceneObject("Table");
        template.AddComponent<Chain>().lookup["a"] = 1;
        var text = ContentSaver.SaveTemplate(template);
        Assert.DoesNotContain("lookup", text);

        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("t.json", """{"templates": [{"name": "T", "components": [{"type": "Chain", "lookup": {"a": 1}}]}]}""");
        var error = Assert.Single(result.Errors);
        Assert.Equal("Chain.lookup", error.Field);
        Assert.Equal("values of type Dictionary<String, Int32> cannot be read from content files", error.Message);
    }

    [Fact]
    public void ReferencesThatNoFileCanNameAreSaveErrors()
    {
        // The live object belongs to this world but is not part of the saved template. Both bad
        // references must arrive in one exception, in field order.
        using var host = new HeadlessHost();
        var live = host.World.CreateObject("Live");
        var template = new SceneObject("Holder");
        var e = template.AddComponent<Everything>();
        e.other = live;
        e.score = new SharedValue<float>();
        var error = Assert.Throws<ContentSaveException>(() => ContentSaver.SaveTemplate(template, host.World));
        Assert.Equal(
            ["Holder: Everything.other: refers to 'Live', which is neither in this document nor a template",
             "Holder: Everything.score: refers to an unnamed FloatValue asset, which a file cannot name"],
            error.Problems);
    }
}
