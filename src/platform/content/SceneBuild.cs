using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Builds one scene file into a scene a piece at a time: parsing, expanding each top-level entry
/// (templates, generators), building each top-level entry's objects, resolving references.
/// </summary>
internal sealed class SceneBuild
{
    private readonly Engine engine;
    private readonly ContentLibrary library;
    private readonly Scene scene;
    private readonly bool checkOnly;
    private readonly BindContext ctx;
    private readonly Expander expander;
    private readonly ObjectBuilder builder;
    private readonly List<JsonObject?> expanded = new();
    private JsonArray? entries;
    private int expandIndex;
    private int buildIndex;
    private bool resolved;

    public SceneBuild(ContentLibrary library, Engine engine, string file, Scene scene, bool checkOnly = false)
    {
        this.engine = engine;
        this.library = library;
        this.scene = scene;
        this.checkOnly = checkOnly;
        File = file;
        ctx = new BindContext(library, file, new SourceMap());
        expander = new Expander(library, ctx);
        builder = new ObjectBuilder(engine, ctx);
    }

    public string File { get; }

    public List<ContentError> Errors => ctx.Errors;

    /// <summary>Share of the reading (parsing, then expanding each top-level entry) done.</summary>
    public float ReadProgress => entries == null ? 0f : (1f + expandIndex) / (1f + entries.Count);

    /// <summary>Does one piece of the reading work (parsing, then one top-level entry); false when none is left.</summary>
    public bool Step()
    {
        if (entries == null)
        {
            try
            {
                entries = ContentLibrary.ReadSceneFile(File);
            }
            catch (ContentException e)
            {
                ctx.Errors.AddRange(e.Errors);
                entries = new JsonArray();
            }
            return true;
        }
        if (expandIndex >= entries.Count) return false;
        var at = $"$.objects[{expandIndex}]";
        if (entries[expandIndex] is JsonObject raw)
        {
            var node = expander.Expand(raw, File, at, null);
            if (node == null) ctx.AddHole(null, expander.NameOf(raw));
            expanded.Add(node);
        }
        else
        {
            ctx.Errors.Add(new ContentError(File, at, "must be an object."));
            expanded.Add(null);
        }
        expandIndex++;
        return true;
    }

    /// <summary>Objects built so far.</summary>
    public int ObjectsBuilt => builder.Built;

    /// <summary>Top-level entries read and expanded; the building goes through them.</summary>
    public int EntryCount => expanded.Count;

    public int EntriesBuilt => buildIndex;

    /// <summary>
    /// Builds top-level entries into the scene until about <paramref name="maxObjects"/> objects are
    /// made, then resolves the references once all are; true when that is done. Creation calls wait:
    /// the components are handed to <paramref name="created"/> (skipped when only checking).
    /// </summary>
    public bool BuildSome(int maxObjects, List<Component> created)
    {
        while (Step())
        {
        }
        if (!checkOnly) engine.BeginBuild();
        try
        {
            int start = builder.Built;
            while (buildIndex < expanded.Count && builder.Built - start < maxObjects)
            {
                var node = expanded[buildIndex++];
                if (node != null) ctx.TopLevel.Add(builder.Build(node, null, scene));
            }
            if (buildIndex < expanded.Count) return false;
            if (!resolved)
            {
                resolved = true;
                ctx.ResolveReferences();
                if (checkOnly) ctx.RunTreeChecks();
            }
            return true;
        }
        finally
        {
            if (!checkOnly)
            {
                engine.TakeBuildQueue(created);
                engine.EndBuild();
            }
        }
    }

    /// <summary>
    /// Sets the objects' own active flags (which wakes nothing yet) and logs the content errors; the
    /// scene must be the active one by now.
    /// </summary>
    public void FinishBuild()
    {
        if (!checkOnly) engine.BeginBuild();
        try
        {
            builder.ApplyActiveFlags();
        }
        finally
        {
            if (!checkOnly)
            {
                library.LogErrors(ctx.Errors);
                engine.EndBuild();
            }
        }
    }

    /// <summary>
    /// Reads what is left, builds every object into the scene and runs their creation calls (skipped
    /// when only checking). The scene must be the active one by now.
    /// </summary>
    public void BuildAndActivate()
    {
        var created = new List<Component>();
        while (!BuildSome(int.MaxValue, created))
        {
        }
        FinishBuild();
        if (!checkOnly) engine.Awaken(created, 0, created.Count);
    }
}
