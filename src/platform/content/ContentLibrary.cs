using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The game's content: scene list, scene files, templates, recipes and the input settings, with the
/// component types, value converters and generators that give them meaning.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Engine engine;
    private readonly Dictionary<string, IContentGenerator> generators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> generated = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Engine, JsonObject>> slots = new(StringComparer.Ordinal);
    private readonly List<ContentError> indexErrors = new();
    // Template files that could not be read, and those of them that content asked for by name since the last check.
    private readonly List<string> brokenTemplateFiles = new();
    private readonly HashSet<string> brokenTemplatesUsed = new(StringComparer.Ordinal);
    private bool templatesIndexed;
    private SceneList? sceneList;

    internal ContentLibrary(Engine engine, string root)
    {
        this.engine = engine;
        Root = System.IO.Path.GetFullPath(root);
    }

    public string Root { get; }

    public ComponentTypes Types { get; } = new();

    public ValueBinder Binder { get; } = new();

    /// <summary>Checks the game adds on built object trees: each returns a fault of an object, or null.</summary>
    public List<Func<GameObject, string?>> TreeChecks { get; } = new();

    public IEnumerable<string> GeneratorNames => generators.Keys.Order(StringComparer.Ordinal);

    /// <summary>The content folder next to the executable, else the nearest "content" folder above the working directory.</summary>
    public static string FindDefaultRoot()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (System.IO.File.Exists(System.IO.Path.Combine(beside, SceneList.FileName))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (System.IO.File.Exists(System.IO.Path.Combine(candidate, SceneList.FileName))) return candidate;
        }
        return beside;
    }

    /// <summary>A relative path that cannot leave the folder it is resolved in (and holds no NUL, which would end it early).</summary>
    public static bool IsSafeRelativePath(string path) =>
        path.Length > 0 && !path.Contains('\0', StringComparison.Ordinal) && !System.IO.Path.IsPathRooted(path) && !path.Replace('\\', '/').Split('/').Any(p => p == "..");

    public void RegisterGenerator(IContentGenerator generator) => generators[generator.Name] = generator;

    public IContentGenerator? FindGenerator(string name) => generators.TryGetValue(name, out var g) ? g : null;

    /// <summary>Runs a generator, once per distinct set of parameters.</summary>
    internal JsonObject Generate(IContentGenerator generator, JsonObject parameters, GeneratorContext context)
    {
        var key = generator.Name + "\n" + parameters.ToJsonString();
        if (!generated.TryGetValue(key, out var result))
        {
            // A round trip through text makes generated values read exactly like values from a file.
            result = (JsonObject)JsonNode.Parse(generator.Generate(parameters, context).ToJsonString())!;
            generated[key] = result;
        }
        return result;
    }

    public SceneList Scenes
    {
        get
        {
            if (sceneList != null) return sceneList;
            var file = System.IO.Path.Combine(Root, SceneList.FileName);
            if (!System.IO.File.Exists(file))
            {
                engine.Log.Error($"The scene list '{file}' does not exist.");
                return sceneList = SceneList.Empty;
            }
            try
            {
                sceneList = SceneList.Load(file, Root);
            }
            catch (ContentException e)
            {
                LogErrors(e.Errors);
                sceneList = SceneList.Empty;
            }
            return sceneList;
        }
    }

    /// <summary>Reads the input settings file into the engine's axes, when there is one.</summary>
    public void LoadInputSettings()
    {
        var file = System.IO.Path.Combine(Root, InputSettings.FileName);
        if (!System.IO.File.Exists(file)) return;
        try
        {
            engine.Input.SetAxes(InputSettings.Load(file));
        }
        catch (ContentException e)
        {
            LogErrors(e.Errors);
        }
    }

    public string FullPath(string relativePath)
    {
        if (!IsSafeRelativePath(relativePath))
            throw new ContentException(relativePath, "$", "content paths are relative and stay inside the content folder.");
        return System.IO.Path.Combine(Root, relativePath);
    }

    /// <summary>Parses a JSON file under the content root (or at an absolute path).</summary>
    public JsonNode LoadJsonFile(string path)
    {
        var full = System.IO.Path.IsPathRooted(path) ? path : FullPath(path);
        return ParseFile(full);
    }

    internal static JsonNode ParseFile(string full) => ContentJson.Load(full, maxArrayItems: ContentLimits.MaxArrayItems);

    public IEnumerable<Template> Templates
    {
        get
        {
            IndexTemplates();
            return templates.Values;
        }
    }

    /// <summary>A template of the template files only: a slot is not resolved (resolving one may choose, for example from a preference).</summary>
    internal Template? FindTemplateFile(string name)
    {
        IndexTemplates();
        return templates.TryGetValue(name, out var t) ? t : null;
    }

    public Template? FindTemplate(string name)
    {
        IndexTemplates();
        if (templates.TryGetValue(name, out var t)) return t;
        return slots.TryGetValue(name, out var resolve) ? new Template(name, $"<slot {name}>", resolve(engine)) : null;
    }

    /// <summary>
    /// Adds a template slot: a name content instantiates like a template, whose entry (a template or
    /// generator entry with overrides) the game chooses each time it is built, for example from a
    /// preference. A template file of the same name comes first.
    /// </summary>
    public void AddTemplateSlot(string name, Func<Engine, JsonObject> resolve) => slots[name] = resolve;

    /// <summary>Adds a template made in code (tests, tools); it replaces one of the same name.</summary>
    public Template AddTemplate(string name, JsonObject root, string file = "<code>")
    {
        IndexTemplates();
        var t = new Template(name, file, (JsonObject)JsonNode.Parse(root.ToJsonString())!);
        templates[name] = t;
        return t;
    }

    private void IndexTemplates()
    {
        if (templatesIndexed) return;
        templatesIndexed = true;
        var dir = System.IO.Path.Combine(Root, "templates");
        if (!Directory.Exists(dir)) return;
        foreach (var file in ContentFiles.Under(dir, indexErrors))
        {
            try
            {
                var t = ReadTemplateFile(file);
                if (templates.TryGetValue(t.Name, out var other))
                    indexErrors.Add(new ContentError(file, "$.name", $"template '{t.Name}' is also defined in {other.File}."));
                else
                    templates[t.Name] = t;
            }
            catch (ContentException e)
            {
                indexErrors.AddRange(e.Errors);
                brokenTemplateFiles.Add(file);
            }
        }
        LogErrors(indexErrors);
    }

    /// <summary>
    /// Whether a template that does not exist is one whose file is broken (its name spelt as the
    /// file's, "Medium_Tank" for medium_tank.json): its fault is told once, at that file.
    /// </summary>
    internal bool NoteBrokenTemplate(string name)
    {
        var key = name.Replace("_", "", StringComparison.Ordinal);
        var file = brokenTemplateFiles.FirstOrDefault(f =>
            string.Equals(System.IO.Path.GetFileNameWithoutExtension(f).Replace("_", "", StringComparison.Ordinal), key, StringComparison.OrdinalIgnoreCase));
        if (file == null) return false;
        brokenTemplatesUsed.Add(file);
        return true;
    }

    /// <summary>Content errors logged since the game started: a run that met any has played broken content.</summary>
    public int ContentErrorCount { get; private set; }

    private const int RecentErrorsKept = 64;
    private readonly Queue<ContentError> recentErrors = new();

    /// <summary>The last content errors logged, oldest first (at most 64), for a screen that tells the player.</summary>
    public IReadOnlyCollection<ContentError> RecentErrors => recentErrors;

    /// <summary>Logs content errors, each once, placed by line, and counts them.</summary>
    internal void LogErrors(IEnumerable<ContentError> errors)
    {
        foreach (var e in Once(Place(errors)))
        {
            ContentErrorCount++;
            recentErrors.Enqueue(e);
            if (recentErrors.Count > RecentErrorsKept) recentErrors.Dequeue();
            engine.Log.Error(e.ToString());
        }
    }

    /// <summary>
    /// Each fault once: a template placed three times in a scene has one fault at its own file, not
    /// one per copy.
    /// </summary>
    private static List<ContentError> Once(IEnumerable<ContentError> errors) => errors.DistinctBy(e => (e.File, e.JsonPath, e.Message)).ToList();

    /// <summary>Errors with their lines filled in and their files as full paths.</summary>
    public List<ContentError> Place(IEnumerable<ContentError> errors) => ContentLines.Place(errors, Root);

    private static Template ReadTemplateFile(string file)
    {
        var node = ParseFile(file);
        if (node is not JsonObject o) throw new ContentException(file, "$", "a template file is {\"name\": \"...\", \"root\": {...}}.");
        foreach (var (k, _) in o)
        {
            if (k is not ("name" or "root")) throw new ContentException(file, $"$.{k}", $"'{k}' is not a template file property (name, root).");
        }
        if (o["name"] is not JsonValue nv || nv.GetValueKind() != JsonValueKind.String || string.IsNullOrWhiteSpace(nv.GetValue<string>()))
            throw new ContentException(file, "$.name", "must be the template's name.");
        if (o["root"] is not JsonObject root) throw new ContentException(file, "$.root", "must be the template's root object.");
        return new Template(nv.GetValue<string>(), file, root);
    }

    /// <summary>
    /// Makes a copy of a template. All creation calls of the copy run before this returns, so the
    /// caller can set fields before its first frame. Faults in the template are logged. A template
    /// past the object bound is not built at all (an empty object of its name stands in): a game
    /// that makes several copies of it would otherwise hold tens of thousands of objects each.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var sources = new SourceMap();
        var ctx = new BindContext(this, template.File, sources);
        var expander = new Expander(this, ctx);
        engine.BeginBuild();
        GameObject? go = null;
        try
        {
            var node = expander.ExpandTemplate(template);
            if (expander.Full)
            {
                ctx.Errors.Add(new ContentError(template.File, "$.root", $"template '{template.Name}' makes more than {ContentLimits.MaxObjects} objects; no copy of it is built."));
                node = null;
            }
            node ??= new JsonObject { ["name"] = template.Name };
            var builder = new ObjectBuilder(engine, ctx);
            go = builder.Build(node, parent, engine.ActiveScene);
            ctx.TopLevel.Add(go);
            ctx.ResolveReferences();
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            builder.ApplyActiveFlags();
        }
        finally
        {
            LogErrors(ctx.Errors);
            engine.EndBuild();
        }
        return go;
    }

    /// <summary>Why a file is not a scene file (unreadable, not JSON, not {"objects": [...]}); null when it is one.</summary>
    public static string? SceneFileFault(string file)
    {
        try
        {
            ReadSceneFile(file);
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>Reads a scene file's top-level entries (the file is {"objects": [...]}).</summary>
    internal static JsonArray ReadSceneFile(string file)
    {
        var node = ParseFile(file);
        if (node is not JsonObject o || o["objects"] is not JsonArray objects)
            throw new ContentException(file, "$", "a scene file is {\"objects\": [ ... ]}.");
        foreach (var (k, _) in o)
        {
            if (k != "objects") throw new ContentException(file, $"$.{k}", $"'{k}' is not a scene file property (objects).");
        }
        return objects;
    }

    /// <summary>
    /// Checks every content file under a folder (or one file): the scene list, scene files,
    /// templates and the input settings. Returns every fault found.
    /// </summary>
    public List<ContentError> Check(string? path = null)
    {
        var target = System.IO.Path.GetFullPath(path ?? Root);
        var errors = new List<ContentError>();
        IndexTemplates();
        brokenTemplatesUsed.Clear();
        List<string> files = System.IO.File.Exists(target)
            ? new List<string> { target }
            : Directory.Exists(target)
                ? ContentFiles.Under(target, errors).ToList()
                : throw new FileNotFoundException($"'{target}' is neither a file nor a folder.");
        var checking = files.Select(System.IO.Path.GetFullPath).ToHashSet(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                errors.AddRange(CheckFile(file, checking));
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        // A broken template file is told at that file: when it is checked, or when what is checked uses it.
        errors.InsertRange(0, indexErrors.Where(e => Under(e.File, target) || brokenTemplatesUsed.Contains(e.File)));
        return Once(Place(errors));
    }

    private static bool Under(string file, string target) =>
        System.IO.Path.GetFullPath(file).StartsWith(target, StringComparison.Ordinal);

    private IEnumerable<ContentError> CheckFile(string file, IReadOnlySet<string> checking)
    {
        var name = System.IO.Path.GetFileName(file);
        var rel = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
        if (rel == SceneList.FileName)
        {
            var list = SceneList.Load(file, Root);
            // Each scene file is read once, however many entries name it.
            // A scene file checked in the same run tells its own faults; the entry would only repeat them.
            var faults = new Dictionary<string, string?>(StringComparer.Ordinal);
            string? FaultOf(string scene)
            {
                var full = System.IO.Path.GetFullPath(FullPath(scene));
                bool checkedAsScene = checking.Contains(full) && System.IO.Path.GetRelativePath(Root, full).Replace('\\', '/').StartsWith("scenes/", StringComparison.Ordinal);
                return checkedAsScene ? null : SceneFileFault(full);
            }
            return list.Entries.Select((e, i) => (Fault: faults.TryGetValue(e.File, out var f) ? f : faults[e.File] = FaultOf(e.File), At: i))
                .Where(x => x.Fault != null)
                .Select(x => new ContentError(file, $"$.scenes[{x.At}].file", $"'{list.Entries[x.At].File}' is not a scene file: {x.Fault}"))
                .ToList();
        }
        if (rel == InputSettings.FileName)
        {
            InputSettings.Load(file);
            return Array.Empty<ContentError>();
        }
        if (rel.StartsWith("templates/", StringComparison.Ordinal))
        {
            var t = ReadTemplateFile(file);
            return CheckTemplate(FindTemplate(t.Name) ?? t);
        }
        if (rel.StartsWith("scenes/", StringComparison.Ordinal)) return CheckScene(file);
        if (rel.StartsWith("recipes/", StringComparison.Ordinal))
        {
            // Recipes are checked by the generators that read them, through the templates that use them.
            ParseFile(file);
            return Array.Empty<ContentError>();
        }
        return new[] { new ContentError(file, "$", $"'{name}' is not a kind of content file the game reads (expected scenes.json, input.json, scenes/, templates/ or recipes/).") };
    }

    private List<ContentError> CheckTemplate(Template t)
    {
        using var scratch = new Engine(new EngineOptions { ContentRoot = Root, DataDirectory = System.IO.Path.GetTempPath() });
        var sources = new SourceMap();
        var ctx = new BindContext(this, t.File, sources);
        scratch.BeginBuild();
        var node = new Expander(this, ctx).ExpandTemplate(t);
        if (node != null)
        {
            var go = new ObjectBuilder(scratch, ctx).Build(node, null, scratch.ActiveScene);
            ctx.TopLevel.Add(go);
            ctx.ResolveReferences();
            ctx.RunTreeChecks();
        }
        return ctx.Errors;
    }

    private List<ContentError> CheckScene(string file)
    {
        using var scratch = new Engine(new EngineOptions { ContentRoot = Root, DataDirectory = System.IO.Path.GetTempPath() });
        var build = new SceneBuild(this, scratch, file, scratch.ActiveScene, checkOnly: true);
        build.BuildAndActivate();
        return build.Errors;
    }
}
