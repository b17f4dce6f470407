namespace Marrowind.Tarvok;

/// <summary>Reads the computer driver's speed and turn orders; a turn without speed pivots where the tank may, else turns round its inner track.</summary>
public class Drive_Control_Input_99_AI_CS : Drive_Control_Input_00_Base_CS
{
    protected float vertical;
    protected float horizontal;
    protected AI_CS? aiScript;

    public override void Prepare(Drive_Control_CS controlScript)
    {
        base.Prepare(controlScript);
        aiScript = GetComponentInChildren<AI_CS>();
    }

    public override void Drive_Input()
    {
        if (aiScript == null || !aiScript.IsAlive) return;
        vertical = aiScript.Speed_Order;
        horizontal = aiScript.Turn_Order;
        Set_Values();
    }

    /// <summary>A speed order below this is no drive at all: a hard turn with a creep would brake against itself.</summary>
    private const float Min_Speed_Order = 0.1f;

    public void Set_Values()
    {
        float v = float.IsFinite(vertical) ? vertical : 0f, h = float.IsFinite(horizontal) ? horizontal : 0f;
        if (MathF.Abs(v) < Min_Speed_Order) v = 0f;
        if (v == 0f && h == 0f)
        {
            controlScript.Stop_Flag = true;
            controlScript.L_Input_Rate = 0f;
            controlScript.R_Input_Rate = 0f;
            controlScript.Turn_Brake_Rate = 0f;
            controlScript.Pivot_Turn_Flag = false;
            return;
        }
        controlScript.Stop_Flag = false;
        if (h != 0f && v == 0f && !controlScript.Allow_Pivot_Turn)
        {
            // A tank whose tracks cannot counter-rotate (the heavy one) stalls in a pivot, and a partly
            // braked track barely turns it: it turns round its fully braked inner track, as the player's does.
            float s = MathF.Sign(h);
            controlScript.L_Input_Rate = s > 0f ? -1f : 0f;
            controlScript.R_Input_Rate = s < 0f ? 1f : 0f;
            controlScript.Turn_Brake_Rate = s;
            controlScript.Pivot_Turn_Flag = false;
        }
        else if (h != 0f && v == 0f)
        {
            // A slow pivot stalls on the tracks' grip: on the spot the tank turns at its full pivot rate.
            h = MathF.Sign(h) * controlScript.Pivot_Turn_Rate;
            controlScript.L_Input_Rate = -h;
            controlScript.R_Input_Rate = -h;
            controlScript.Turn_Brake_Rate = 0f;
            controlScript.Pivot_Turn_Flag = true;
        }
        else if (h != 0f)
        {
            controlScript.L_Input_Rate = Math.Clamp(-v - h, -1f, 1f);
            controlScript.R_Input_Rate = Math.Clamp(v - h, -1f, 1f);
            controlScript.Turn_Brake_Rate = h;
            controlScript.Pivot_Turn_Flag = false;
        }
        else
        {
            controlScript.L_Input_Rate = -v;
            controlScript.R_Input_Rate = v;
            controlScript.Turn_Brake_Rate = 0f;
            controlScript.Pivot_Turn_Flag = false;
        }
    }
}
