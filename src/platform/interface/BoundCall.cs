using System.Globalization;

namespace Tankbattle.Platform;

/// <summary>
/// A call of a named method on a component, bound to a control in content:
/// {"target": {"ref": "/Menu", "component": "Menu"}, "method": "LoadeLevel", "argument": 3}.
/// It goes the way of a message to that one component: a disabled component is called, one on an
/// inactive object is not, and an exception is logged rather than passed on.
/// </summary>
public sealed class BoundCall
{
    public Component? target;

    public string method = "";

    /// <summary>A fixed argument (a whole number, number, text or true/false); without one, a control may pass its value.</summary>
    public object? argument;

    /// <summary>Calls the method with the fixed argument, or else with the control's value when the method takes one.</summary>
    internal void Invoke(object? value = null)
    {
        if (target == null || method.Length == 0 || !target.GameObject.ActiveInHierarchy) return;
        var engine = target.Engine;
        var found = target.TypeInfo.Method(method);
        if (found == null)
        {
            engine.Log.Error($"A control calls '{method}', which {target} does not have.");
            return;
        }
        var arg = argument ?? value;
        try
        {
            found.Call(target, Coerce(arg, found.ParameterType), hasArgument: arg != null);
        }
        catch (Exception e)
        {
            engine.ReportException(target, method, e);
        }
    }

    /// <summary>A value made fit for a parameter: numbers change type, anything else must already fit.</summary>
    internal static object? Coerce(object? value, Type? parameter)
    {
        if (value == null || parameter == null || parameter.IsInstanceOfType(value)) return value;
        if (value is IConvertible && (parameter == typeof(int) || parameter == typeof(float) || parameter == typeof(double) || parameter == typeof(string)))
        {
            if (parameter == typeof(int) && value is double d && d != Math.Floor(d))
                throw new FormatException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number.");
            return Convert.ChangeType(value, parameter, CultureInfo.InvariantCulture);
        }
        throw new FormatException($"a {value.GetType().Name} cannot be passed as a {parameter.Name}.");
    }
}
