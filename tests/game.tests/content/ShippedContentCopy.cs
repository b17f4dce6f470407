using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A throwaway copy of the shipped content that a test damages in one place, with the game's checker over it.</summary>
public sealed class ShippedContentCopy : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "content-copy-" + Guid.NewGuid().ToString("N"));

    public ShippedContentCopy()
    {
        Root = Path.Combine(dir, "content");
        var shipped = ContentLibrary.FindDefaultRoot();
        foreach (var f in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public string Root { get; }

    public string DataDirectory => Path.Combine(dir, "data");

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Replaces the first occurrence of a text in a file; the text must be there. Returns the line it is on, from 1.</summary>
    public int Replace(string relative, string from, string to)
    {
        var text = File.ReadAllText(PathOf(relative));
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{from}'");
        File.WriteAllText(PathOf(relative), text[..at] + to + text[(at + from.Length)..]);
        return 1 + text[..at].Count(c => c == '\n');
    }

    /// <summary>Every fault the checker finds under a file or folder of the copy (all of it by default).</summary>
    public List<ContentError> Check(string? relative = null)
    {
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(DataDirectory, 1, false, "none", Headless: true, LogToConsole: false, ContentRoot: Root));
        return engine.Content.Check(relative == null ? Root : PathOf(relative));
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
