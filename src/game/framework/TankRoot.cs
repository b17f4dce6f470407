using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The root of a tank: the nearest node, from a node upward, that carries the tank's identity.</summary>
public static class TankRoot
{
    /// <summary>The tank root above (or at) a node; null for anything that belongs to no tank.</summary>
    public static Transform? Of(Transform? node)
    {
        if (node == null) return null;
        return node.GameObject.GetComponentInParent<ID_Settings_CS>()?.Transform;
    }

    /// <summary>
    /// A content fault of an object: a tank root inside another tank's tree, where one death would
    /// tag and remove both. Null when the object is sound.
    /// </summary>
    public static string? Nested_Root_Fault(GameObject go)
    {
        if (go.GetComponent<ID_Settings_CS>() == null) return null;
        var outer = Of(go.Transform.Parent);
        return outer == null ? null : $"the tank '{go.Name}' is placed inside '{outer.GameObject.Path}', which is another tank's root; give each tank its own top object.";
    }

    /// <summary>True when the node belongs to a tank whose top object is tagged "Finish" (a wreck).</summary>
    public static bool Is_Wreck(Transform? node) => Of(node)?.GameObject.CompareTag("Finish") == true;
}
