using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>An object template from a content file (or made by a generator), ready to instantiate.</summary>
public sealed class Template
{
    internal Template(string name, string file, JsonObject root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    public string Name { get; }

    public string File { get; }

    /// <summary>The template's root entry as written (it may itself be a generator or template entry).</summary>
    internal JsonObject Root { get; }

    public override string ToString() => Name;
}
