using System.Text.Json.Nodes;
using Tankbattle.Platform;

/// <summary>
/// The "Selected_Tank" template slot: a battle level places the player's tank from it, and it becomes
/// the tank chosen in the menu ("TankSelectedId") with the equipped gun's attack rule applied.
/// </summary>
public static class SelectedTank
{
    public const string SlotName = "Selected_Tank";

    /// <summary>The templates by stored tank number, in the order of the menu's stand.</summary>
    public static readonly IReadOnlyList<string> Templates = new[] { "Medium_Tank", "Light_Tank", "Scout_Tank", "Heavy_Tank" };

    public static void Register(ContentLibrary content) => content.AddTemplateSlot(SlotName, engine => Entry(engine.Preferences));

    /// <summary>The template of the stored tank; the medium tank when nothing (or a number off the list) is stored.</summary>
    public static string TemplateFor(Preferences prefs)
    {
        int id = prefs.GetInt(Menu.TankSelectedKey);
        return id >= 0 && id < Templates.Count ? Templates[id] : Templates[0];
    }

    /// <summary>The slot's entry: the chosen tank, with a child that applies the equipped gun as it is built.</summary>
    public static JsonObject Entry(Preferences prefs) => new()
    {
        ["template"] = TemplateFor(prefs),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = EquippedGun.ObjectName,
            ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(EquippedGun) }),
        }),
    };
}
