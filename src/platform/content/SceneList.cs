/*
 * Holds the game's scenes and checks the JSON they are read from. Load and the string form of
 * Parse both produce a JSON tree and pass it to the JsonNode form, which does the checking. That
 * method gathers the faults of the entries and throws them together at the end, so a list it
 * returns has unique indices of 0 or more, unique non-blank names, and files that existed when
 * checked.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>One scene of the scene list: its index, name and file under the content root.</summary>
public sealed record SceneEntry(int Index, string Name, string File);

/// <summary>The game's scene list, content/scenes.json: {"scenes": [{"index", "name", "file"}, ...]}.</summary>
public sealed class SceneList
{
    public const string FileName = "scenes.json";

    private readonly List<SceneEntry> entries;

    private SceneList(List<SceneEntry> entries) => this.entries = entries;

    public IReadOnlyList<SceneEntry> Entries => entries;

    public static SceneList Empty { get; } = new(new List<SceneEntry>());

    /// <summary>
    /// Searches by the "index" property, not by position in the file: an entry with index 5 may
    /// stand first. Gives null when there is no match.
    /// </summary>
    public SceneEntry? ByIndex(int index) => entries.FirstOrDefault(e => e.Index == index);

    public SceneEntry? ByName(string name) => entries.FirstOrDefault(e => e.Name == name);

    public static SceneList Parse(string json, string file, string contentRoot) => Parse(ContentJson.Parse(json, file), file, contentRoot);

    /// <summary>Reads and parses the scene list file; a list longer than <see cref="ContentLimits.MaxScenes"/> is refused unparsed.</summary>
    public static SceneList Load(string file, string contentRoot) =>
        Parse(ContentJson.Load(file, maxArrayItems: ContentLimits.MaxScenes), file, contentRoot);

    public static SceneList Parse(JsonNode root, string file, string contentRoot)
    {
        var errors = new List<ContentError>();
        // A wrong outer shape throws at once, as there are no entries to go through; the count
        // test refuses any property beside "scenes".
        if (root is not JsonObject o || o["scenes"] is not JsonArray arr || o.Count != 1)
            throw new ContentException(file, "$", "must be {\"scenes\": [{\"index\": 0, \"name\": \"...\", \"file\": \"scenes/...json\"}, ...]}.");
        var list = new List<SceneEntry>();
        var indices = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < arr.Count; i++)
        {
            var at = $"$.scenes[{i}]";
            if (arr[i] is not JsonObject e)
            {
                errors.Add(new ContentError(file, at, "must be an object."));
                continue;
            }
            foreach (var (k, _) in e)
            {
                if (k is not ("index" or "name" or "file")) errors.Add(new ContentError(file, $"{at}.{k}", $"'{k}' is not a scene list property."));
            }
            // A missing index, -1, 1.5 and the text "2" all become null here, so one message below
            // covers them.
            int? index = e["index"] is JsonValue iv && iv.GetValueKind() == JsonValueKind.Number && iv.TryGetValue(out int ix) && ix >= 0 ? ix : null;
            string? name = e["name"] is JsonValue nv && nv.GetValueKind() == JsonValueKind.String ? nv.GetValue<string>() : null;
            string? path = e["file"] is JsonValue fv && fv.GetValueKind() == JsonValueKind.String ? fv.GetValue<string>() : null;
            if (index == null) errors.Add(new ContentError(file, $"{at}.index", "must be a whole number, 0 or more."));
            if (string.IsNullOrWhiteSpace(name)) errors.Add(new ContentError(file, $"{at}.name", "must be a non-empty string."));
            // The order matters: a path that IsSafeRelativePath refuses is reported without being
            // looked up on disk.
            if (path == null) errors.Add(new ContentError(file, $"{at}.file", "must be a path under the content folder."));
            else if (!ContentLibrary.IsSafeRelativePath(path)) errors.Add(new ContentError(file, $"{at}.file", $"'{path}' must stay inside the content folder."));
            else if (!System.IO.File.Exists(System.IO.Path.Combine(contentRoot, path))) errors.Add(new ContentError(file, $"{at}.file", $"'{path}' does not exist."));
            // Without all three parts there is no entry to make, so the duplicate checks are
            // skipped too. A blank name is not null and goes on, but its error is already recorded
            // and the throw below still happens.
            if (index == null || name == null || path == null) continue;
            // HashSet.Add returns false for a value it already holds, so the later of two equal
            // entries is the one reported.
            if (!indices.Add(index.Value)) errors.Add(new ContentError(file, $"{at}.index", $"index {index} is listed twice."));
            if (!names.Add(name)) errors.Add(new ContentError(file, $"{at}.name", $"name '{name}' is listed twice."));
            list.Add(new SceneEntry(index.Value, name, path));
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return new SceneList(list);
    }
}
