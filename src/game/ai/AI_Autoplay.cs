using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Hands the player's tank to the computer's brain with default settings, so that a level plays
/// itself out (headless runs, demonstrations, difficulty measurements); the novice profile holds the
/// brain back as a new player is. Runs when a scene has loaded, before its first frame, so the tank's
/// controllers learn they are computer-driven before they choose their inputs.
/// </summary>
public static class AI_Autoplay
{
    /// <summary>Eye height above the hull's origin when the tank has no commander's view point, metres.</summary>
    private const float Default_Eye_Height = 2.5f;

    /// <summary>The hand sensor's start ahead of the hull's origin and its width, metres (the tank's own hull never counts).</summary>
    private const float Hand_Ahead = 3.5f;
    private const float Hand_Width = 3f;

    /// <summary>The profile names the command line takes, as they are written there.</summary>
    public const string Profile_Names = "'full' or 'novice'";

    /// <summary>A profile by its command-line name ("full", "novice"); false for any other text.</summary>
    public static bool Try_Parse_Profile(string? name, out AI_Profile profile)
    {
        switch (name)
        {
            case "full":
                profile = AI_Profile.Full;
                return true;
            case "novice":
                profile = AI_Profile.Novice;
                return true;
            default:
                profile = AI_Profile.Full;
                return false;
        }
    }

    /// <summary>Gives the brain to the tank the player would control (Tank_ID 1); false when there is none or it has a brain already.</summary>
    public static bool Hand_Over(Engine engine, AI_Profile profile = AI_Profile.Full)
    {
        foreach (var id in engine.FindObjectsOfType<ID_Settings_CS>())
        {
            if (id.Tank_ID != 1) continue;
            var top = id.GameObject;
            if (!Take_Over(engine, top, profile)) return false;
            var respawn = top.GetComponent<AI_Autoplay_Respawn_CS>() ?? top.AddComponent<AI_Autoplay_Respawn_CS>();
            respawn.Profile = profile;
            engine.Log.Information($"Autoplay: the computer drives '{top.Name}'{(profile == AI_Profile.Novice ? " as a novice" : "")}.");
            return true;
        }
        return false;
    }

    /// <summary>Gives a brain to the tank under a top object; false when it has one already or has no hull.</summary>
    internal static bool Take_Over(Engine engine, GameObject top, AI_Profile profile)
    {
        if (top.GetComponentInChildren<AI_CS>(includeInactive: true) != null) return false;
        var hull = top.GetComponentInChildren<Drive_Control_CS>()?.Transform;
        if (hull == null) return false;
        Attach(engine, top, hull, profile);
        return true;
    }

    private static void Attach(Engine engine, GameObject top, Transform hull, AI_Profile profile)
    {
        if (top.GetComponent<AI_Settings_CS>() == null) top.AddComponent<AI_Settings_CS>();
        if (top.GetComponent<AI_Headquaters_Helper_CS>() == null) top.AddComponent<AI_Headquaters_Helper_CS>();
        engine.BeginBuild();
        var brain = engine.CreateObject("AI", hull);
        brain.Transform.LocalPosition = Vector3.Zero;
        brain.Transform.LocalRotation = Quaternion.Identity;
        var eye = engine.CreateObject("AI_Eye", brain.Transform);
        var view = hull.Find("Camera_Point_First");
        eye.Transform.LocalPosition = view != null ? hull.InverseTransformPoint(view.Position) : new Vector3(0f, Default_Eye_Height, 0f);
        var hand = engine.CreateObject("AI_Hand", brain.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 0f, Hand_Ahead);
        hand.AddComponent<BoxCollider>().Size = new Vector3(Hand_Width, 1f, 1f);
        hand.AddComponent<AI_Hand_CS>();
        brain.AddComponent<AI_CS>();
        if (profile == AI_Profile.Novice) brain.AddComponent<AI_Novice_CS>();
        engine.EndBuild();
    }
}
