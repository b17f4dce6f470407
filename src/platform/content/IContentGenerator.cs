using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Turns a compact recipe into an object tree in the content format: an entry {"generator": name,
/// ...parameters} becomes whatever <see cref="Generate"/> returns, then loads like any object.
/// </summary>
public interface IContentGenerator
{
    string Name { get; }

    JsonObject Generate(JsonObject parameters, GeneratorContext context);
}

/// <summary>What a generator may use: the content library (recipes, templates) and the place to report faults.</summary>
public sealed class GeneratorContext(ContentLibrary library, string file, string jsonPath)
{
    public ContentLibrary Library { get; } = library;

    public string File { get; } = file;

    public string JsonPath { get; } = jsonPath;

    /// <summary>Loads a JSON file under the content root (for example "recipes/medium.json").</summary>
    public JsonNode LoadJson(string relativePath) => Library.LoadJsonFile(relativePath);

    public ContentException Error(string message, string? subPath = null) =>
        new(File, subPath == null ? JsonPath : JsonPath + "." + subPath, message);
}
