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
        Console.Write(Render(types, names, markdown));
        return 0;
    }

    /// <summary>The component types content can name: the platform's and the game's.</summary>
    public static ComponentTypes ComponentTypes()
    {
        var types = new ComponentTypes();
        types.Register(typeof(Marrowind.Tarvok.ID_Settings_CS).Assembly);
        return types;
    }

    public static string Render(ComponentTypes types, IEnumerable<string> names, bool markdown) =>
        string.Join(markdown ? "\n" : "\n", names.Select(n => markdown ? FieldReference.Markdown(types.Find(n)!) : FieldReference.Text(types.Find(n)!)));
}
