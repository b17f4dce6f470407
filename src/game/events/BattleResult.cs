using System.Runtime.CompilerServices;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The one result of a battle scene. Destruction takes effect only after the frame, so a victory and
/// a defeat decided in the same frame both fire, though each lists the other as useless: the result
/// events of a frame offer their canvases here and the one chosen is shown late in that frame. The
/// player's loss wins a tie; of two equal offers the first stands; once a result is shown, any later
/// one is void.
/// </summary>
public sealed class BattleResult
{
    private static readonly ConditionalWeakTable<Scene, BattleResult> Results = new();

    private Canvas? offered;
    private bool offeredLoss;

    private BattleResult()
    {
    }

    /// <summary>The result of a scene, made on first use.</summary>
    public static BattleResult Of(Scene scene) => Results.GetValue(scene, static _ => new BattleResult());

    /// <summary>The canvas shown, once the battle has its result.</summary>
    public Canvas? Shown { get; private set; }

    /// <summary>A result canvas stands for the player's loss when it shows the level-failed panel.</summary>
    public static bool Is_Loss(Canvas canvas) => canvas.GetComponent<ResultPanel>() is { Panel: ResultPanel.Failed };

    /// <summary>A result event fired; true when its canvas is, for now, the one to be shown.</summary>
    public bool Offer(Canvas canvas)
    {
        if (Shown != null) return false;
        bool loss = Is_Loss(canvas);
        if (offered != null && (offeredLoss || !loss)) return false;
        (offered, offeredLoss) = (canvas, loss);
        return true;
    }

    /// <summary>Makes the offer of this frame the result; the canvas to show now, or null when there is none or it was already shown.</summary>
    public Canvas? Settle()
    {
        if (Shown != null || offered == null) return null;
        Shown = offered;
        offered = null;
        return Shown;
    }
}
