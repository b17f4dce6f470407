using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>
/// `tankbattle describe [COMPONENT] [--markdown]`: prints what content may set on each component
/// (or on one), from the declarations beside the fields, so authors never need to read the source.
/// </summary>
public static class DescribeCommand
{
    public const string Usage = "tankbattle describe [COMPONENT] [--markdown]";

    public static int Run(CommandLine cl)
    {
        bool markdown = cl.Has("markdown");
        cl.RejectUnknown();
        var types = ComponentTypes();
        var names = types.Names.Order(StringComparer.Ordinal).ToList();
        if (cl.Positional != null)
        {
            if (types.Find(cl.Positional) == null)
            {
                var near = names.Where(n => n.Contains(cl.Positional, StringComparison.OrdinalIgnoreCase)).Take(8).ToList();
                throw new UsageException($"'{cl.Positional}' is not a component type{(near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : "")}.");
            }
            names = new List<string> { cl.Positional };
        }
        Console.Write(cl.Positional == null && markdown ? Reference(types) : Render(types, names, markdown));
        return 0;
    }

    /// <summary>The Markdown reference of every component: the text of CONTENT_REFERENCE.md.</summary>
    public static string Reference(ComponentTypes types) =>
        "# Content field reference\n\n" +
        "What content may set on each component, printed by `tankbattle describe --markdown` from the\n" +
        "declarations beside the fields (a test keeps this file equal to that output; write it again with\n" +
        "`dotnet run --project src/app -c Release -- describe --markdown > CONTENT_REFERENCE.md`).\n\n" +
        Render(types, types.Names.Order(StringComparer.Ordinal), markdown: true);

    /// <summary>The component types content can name: the platform's and the game's.</summary>
    public static ComponentTypes ComponentTypes()
    {
        var types = new ComponentTypes();
        types.Register(typeof(Marrowind.Tarvok.ID_Settings_CS).Assembly);
        return types;
    }

    public static string Render(ComponentTypes types, IEnumerable<string> names, bool markdown) =>
        string.Join("\n", names.Select(n => markdown ? FieldReference.Markdown(types.Find(n)!) : FieldReference.Text(types.Find(n)!)));
}
