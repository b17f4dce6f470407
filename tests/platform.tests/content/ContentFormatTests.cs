/*
 * Pins down the text that ContentFormat produces and the promise that formatting never alters
 * content. The layout tests feed it parsed nodes and compare whole strings, while the rewrite
 * tests put a file in a temporary folder and check both the result and what is left on disk. One
 * test runs over the shipped content, so a file added there is covered without a change here.
 */
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>The one layout content is written in: what goes on one line, what is broken up, and that nothing of the content changes.</summary>
public class ContentFormatTests : IDisposable
{
    /// <summary>
    /// Starts with no files; the tests that need one create the directory and write it themselves.
    /// </summary>
    private readonly ContentFolder folder = new(new Dictionary<string, string>());

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The expected strings are exact, down to the spaces inside braces and the single newline at
    /// the end. 1.50 and -8e2 must come back as written, so numbers cannot pass through a float on
    /// the way.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        // Small plain values stay on one line; numbers keep the text they were written with.
        { """{"position":[0,1.50,-8e2],"name":"A"}""", "{ \"position\": [0, 1.50, -8e2], \"name\": \"A\" }\n" },
        // An object holding objects is one member per line; an empty list stays short.
        {
            """{"objects":[{"name":"A","components":[{"type":"Light","Color":[1,0.9,0.8]}],"children":[]}]}""",
            "{\n  \"objects\": [\n    {\n      \"name\": \"A\",\n      \"components\": [\n        { \"type\": \"Light\", \"Color\": [1, 0.9, 0.8] }\n      ],\n      \"children\": []\n    }\n  ]\n}\n"
        },
        // Text keeps its characters; only what JSON needs is escaped.
        { """{"t":"Café → \"go\"\n"}""", "{ \"t\": \"Café → \\\"go\\\"\\n\" }\n" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Values_are_laid_out_by_their_kind_and_size(string json, string expected)
    {
        Assert.Equal(expected, ContentFormat.Format(JsonNode.Parse(json)!));
    }

    [Fact]
    public void A_long_list_of_numbers_is_wrapped_to_the_width_not_one_number_a_line()
    {
        var list = "[" + string.Join(",", Enumerable.Range(0, 200)) + "]";
        var text = ContentFormat.Format(JsonNode.Parse("""{"heights":""" + list + "}")!);
        var lines = text.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= ContentFormat.Width, l));
        // On one line the 200 numbers and their separators would take 888 characters, and one
        // number per line would give over 200 lines. The count includes the empty piece after the
        // final newline.
        Assert.InRange(lines.Length, 8, 14);
        Assert.Equal(JsonNode.Parse(list)!.ToJsonString(), JsonNode.Parse(text)!["heights"]!.ToJsonString());
    }

    [Fact]
    public void Every_shipped_file_keeps_its_content_and_formatting_twice_changes_nothing()
    {
        var root = ContentLibrary.FindDefaultRoot();
        var files = ContentFiles.Under(root, new List<ContentError>());
        // Guards the loop below, which would pass without checking anything if the root were wrong
        // or empty.
        Assert.True(files.Count > 50);
        foreach (var file in files)
        {
            var once = ContentFormat.Format(file);
            Assert.True(JsonNode.DeepEquals(ContentJson.Load(file), JsonNode.Parse(once)), file);
            Assert.Equal(once, ContentFormat.Format(JsonNode.Parse(once)!));
        }
    }

    /// <summary>
    /// Parsed nodes hold no comments, so rewriting such a file would lose them; it is refused
    /// instead. The file is read back to show that a failed rewrite has written nothing.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [] // the list\n}", "holds comments")]
    [InlineData("""{ "objects": [ }""", "not valid JSON")]
    public void A_file_with_comments_or_broken_text_is_a_fault_and_is_left_as_it_was(string text, string fault)
    {
        var file = folder.PathOf("scenes/a.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        var e = Assert.Throws<ContentException>(() => ContentFormat.Rewrite(file));
        Assert.Contains(fault, e.Message);
        Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void Rewriting_writes_the_layout_once_and_then_finds_nothing_to_do()
    {
        var file = folder.PathOf("scenes/a.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{"objects":[{"name":"A"}]}""");
        // Rewrite returns true when it changed the file and false when the layout was already
        // right, so the second call must find nothing to do.
        Assert.True(ContentFormat.Rewrite(file));
        Assert.True(ContentFormat.IsCanonical(file, out _));
        Assert.False(ContentFormat.Rewrite(file));
        Assert.Equal("{\n  \"objects\": [\n    { \"name\": \"A\" }\n  ]\n}\n", File.ReadAllText(file));
    }
}
