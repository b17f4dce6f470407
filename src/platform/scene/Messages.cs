namespace Tankbattle.Platform;

/// <summary>
/// Delivery of named messages. Every component with a method of that name receives it, disabled
/// components included; inactive objects are skipped; no receiver is required; a receiver's
/// exception is logged and delivery goes on. The receivers are gathered before the first call, so
/// one that re-parents an object or adds components during delivery changes nobody's turn.
/// </summary>
internal static class Messages
{
    // One list per nesting level (a receiver may send a message itself), kept for reuse.
    [ThreadStatic]
    private static Stack<List<Component>>? spare;

    public static void Send(GameObject target, string message, object? argument) => Deliver(target, message, argument, subtree: false);

    public static void Broadcast(GameObject origin, string message, object? argument) => Deliver(origin, message, argument, subtree: true);

    private static void Deliver(GameObject origin, string message, object? argument, bool subtree)
    {
        if (!origin.IsAlive || !origin.ActiveInHierarchy) return;
        var pool = spare ??= new Stack<List<Component>>();
        var receivers = pool.Count > 0 ? pool.Pop() : new List<Component>();
        try
        {
            Collect(origin, message, subtree, receivers);
            for (int i = 0; i < receivers.Count; i++)
            {
                var c = receivers[i];
                if (c.destroyed || !c.GameObject.ActiveInHierarchy) continue;
                try
                {
                    c.TypeInfo.Method(message)!.Call(c, argument, hasArgument: argument != null);
                }
                catch (Exception e)
                {
                    c.GameObject.Engine.ReportException(c, message, e);
                }
            }
        }
        finally
        {
            receivers.Clear();
            pool.Push(receivers);
        }
    }

    private static void Collect(GameObject go, string message, bool subtree, List<Component> receivers)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && c.TypeInfo.Method(message) != null) receivers.Add(c);
        }
        if (!subtree) return;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveInHierarchy) Collect(child, message, subtree, receivers);
        }
    }
}
