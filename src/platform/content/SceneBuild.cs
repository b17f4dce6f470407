using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Builds one scene file into a scene a piece at a time: parsing, expanding each top-level entry
/// (templates, generators), building each object, resolving references. <see cref="Progress"/>
/// is the share of those pieces done.
/// </summary>
internal sealed class SceneBuild
{
    private readonly Engine engine;
    private readonly Scene scene;
    private readonly bool checkOnly;
    private readonly BindContext ctx;
    private readonly Expander expander;
    private readonly ObjectBuilder builder;
    private readonly List<JsonObject?> expanded = new();
    private JsonArray? entries;
    private int expandIndex;
    private int done;
    private int total = 1;

    public SceneBuild(ContentLibrary library, Engine engine, string file, Scene scene, bool checkOnly = false)
    {
        this.engine = engine;
        this.scene = scene;
        this.checkOnly = checkOnly;
        File = file;
        ctx = new BindContext(library, file, new SourceMap());
        expander = new Expander(library, ctx);
        builder = new ObjectBuilder(engine, ctx);
    }

    public string File { get; }

    public List<ContentError> Errors => ctx.Errors;

    public float Progress => total == 0 ? 1f : Math.Clamp((float)done / total, 0f, 1f);

    /// <summary>True when only the building of objects is left (the work done in the activation frame).</summary>
    public bool ReadyToBuild => entries != null && expandIndex >= entries.Count;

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
            total = 1 + 2 * entries.Count;
            done = 1;
            return true;
        }
        if (expandIndex >= entries.Count) return false;
        var at = $"$.objects[{expandIndex}]";
        if (entries[expandIndex] is JsonObject raw) expanded.Add(expander.Expand(raw, File, at, null));
        else
        {
            ctx.Errors.Add(new ContentError(File, at, "must be an object."));
            expanded.Add(null);
        }
        expandIndex++;
        done++;
        return true;
    }

    /// <summary>
    /// Reads what is left, builds every object into the scene and runs their creation calls (skipped
    /// when only checking). The scene must be the active one by now.
    /// </summary>
    public void BuildAndActivate()
    {
        while (Step())
        {
        }
        if (!checkOnly) engine.BeginBuild();
        try
        {
            foreach (var node in expanded)
            {
                if (node != null) ctx.TopLevel.Add(builder.Build(node, null, scene));
                done++;
            }
            ctx.ResolveReferences();
            if (checkOnly) ctx.RunTreeChecks();
            builder.ApplyActiveFlags();
        }
        finally
        {
            if (!checkOnly)
            {
                foreach (var e in ctx.Errors) engine.Log.Error(e.ToString());
                engine.EndBuild();
            }
        }
    }
}
