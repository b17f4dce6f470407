using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The one answer to "which tank does this node belong to".</summary>
public static class TankRoot
{
    /// <summary>The nearest ancestor (or the node itself) that carries the tank's identity, or null.</summary>
    public static Transform? Of(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ID_Settings_CS>() != null) return t;
        }
        return null;
    }

    /// <summary>The tank's number, or 0 for a node outside any tank.</summary>
    public static int IdOf(Transform node) => Of(node)?.GameObject.GetComponent<ID_Settings_CS>()?.Tank_ID ?? 0;
}
