using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Reads a <see cref="BoundCall"/> from content and, once the target exists, checks that it has the
/// method and that the argument suits it, so a misspelt binding fails the content check.
/// </summary>
internal sealed class BoundCallConverter : IValueConverter
{
    private const string Shape = "a call is {\"target\": {\"ref\": \"/Path\", \"component\": \"Type\"}, \"method\": \"Name\"} with an optional \"argument\"";

    public object? Convert(JsonNode? node, BindContext context)
    {
        if (node is not JsonObject o) throw new FormatException($"{Shape}, found {ValueBinder.Describe(node)}.");
        foreach (var (key, _) in o)
        {
            if (key is not ("target" or "method" or "argument")) throw new FormatException($"'{key}' is not part of a call (target, method, argument).");
        }
        if (o["method"] is not JsonValue mv || mv.GetValueKind() != JsonValueKind.String || mv.GetValue<string>().Length == 0)
            throw new FormatException($"{Shape}: \"method\" must name the method.");
        if (o["target"] is not { } targetNode) throw new FormatException($"{Shape}: \"target\" is missing.");
        var call = new BoundCall { method = mv.GetValue<string>(), argument = Argument(o["argument"]) };
        context.QueueReference(targetNode, typeof(Component), resolved =>
        {
            // A target that did not resolve (its fault is told where the reference failed, or it lay in
            // objects a failed or bounded copy never made) leaves a call that does nothing.
            if (resolved is not Component target) return;
            var found = target.TypeInfo.Method(call.method)
                        ?? throw new FormatException($"{target.GetType().Name} has no method '{call.method}'.");
            if (call.argument != null)
            {
                if (found.ParameterType == null) throw new FormatException($"'{call.method}' of {target.GetType().Name} takes no argument.");
                call.argument = BoundCall.Coerce(call.argument, found.ParameterType);
            }
            call.target = target;
        });
        return call;
    }

    private static object? Argument(JsonNode? node)
    {
        // An explicit null counts as no argument, the same as leaving the key out.
        if (node == null) return null;
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.Number: return v.GetValue<double>();
                case JsonValueKind.String: return v.GetValue<string>();
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
            }
        }
        // Objects and arrays end up here.
        throw new FormatException($"an argument is a number, a text or true/false, found {ValueBinder.Describe(node)}.");
    }
}
