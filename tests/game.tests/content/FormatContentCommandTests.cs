/*
 * Runs the format-content command in process on a copy of the shipped content and judges it by
 * exit code, stderr and the file left on disk. Console.Error is redirected for the life of an
 * instance and restored in Dispose.
 */
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>`tankbattle format-content` writes content in the canonical layout; with --check it only tells which files are not.</summary>
public class FormatContentCommandTests : IDisposable
{
    private readonly ShippedContentCopy content = new();
    private readonly StringWriter stderr = new();
    private readonly TextWriter savedError = Console.Error;

    public FormatContentCommandTests() => Console.SetError(stderr);

    public void Dispose()
    {
        Console.SetError(savedError);
        content.Dispose();
    }

    private static int Run(params string[] args) => FormatContentCommand.Run(CommandLine.ForGame(args));

    [Fact]
    public void Check_names_a_file_out_of_the_layout_and_formatting_puts_it_back_without_changing_the_content()
    {
        var file = content.PathOf("recipes/light.json");
        // Parsing and printing on one line keeps the values and loses only the layout.
        var compact = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.ToJsonString();
        File.WriteAllText(file, compact);
        Assert.Equal(1, Run("format-content", content.Root, "--check"));
        Assert.Contains($"{file}: is not in the canonical layout", stderr.ToString());
        // --check must report without writing.
        Assert.Equal(compact, File.ReadAllText(file));

        Assert.Equal(0, Run("format-content", content.Root));
        Assert.Equal(0, Run("format-content", content.Root, "--check"));
        Assert.Empty(content.Check());
    }

    [Fact]
    public void The_shipped_content_is_in_the_canonical_layout()
    {
        // Runs on the shipped folder itself and not on the copy, so --check matters here: without
        // it the test would rewrite those files.
        Assert.True(Run("format-content", ContentLibrary.FindDefaultRoot(), "--check") == 0, stderr.ToString());
    }
}
