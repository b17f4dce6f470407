using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>One queued battle message.</summary>
public sealed class TextProp
{
    public string textString = "";
    public Color textColor = Color.White;
    /// <summary>Seconds the message stays fully shown.</summary>
    public float displayTime;
}
