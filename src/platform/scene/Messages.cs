namespace Tankbattle.Platform;

/// <summary>
/// Delivery of named messages. Every component with a method of that name receives it, disabled
/// components included; inactive objects are skipped; no receiver is required; a receiver's
/// exception is logged and delivery goes on.
/// </summary>
internal static class Messages
{
    public static void Send(GameObject target, string message, object? argument)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        Deliver(target, message, argument);
    }

    public static void Broadcast(GameObject origin, string message, object? argument)
    {
        if (!origin.IsAlive || !origin.ActiveInHierarchy) return;
        Deliver(origin, message, argument);
        var children = origin.Transform.Children;
        // Destruction is deferred, so the list only changes when a receiver re-parents an object.
        for (int i = 0; i < children.Count; i++) Broadcast(children[i].GameObject, message, argument);
    }

    private static void Deliver(GameObject target, string message, object? argument)
    {
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var m = c.TypeInfo.Method(message);
            if (m == null) continue;
            try
            {
                m.Call(c, argument, hasArgument: argument != null);
            }
            catch (Exception e)
            {
                target.Engine.ReportException(c, message, e);
            }
        }
    }
}
