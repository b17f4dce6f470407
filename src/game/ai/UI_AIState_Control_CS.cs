using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Shows one computer tank's name and what its brain is doing on the text widget of its own object:
/// patrolling, attacking, having lost sight of its target (with the seconds left), or destroyed. The
/// text is written again only when what it says changes.
/// </summary>
public class UI_AIState_Control_CS : Component
{
    [Designer("Colour in patrol.")]
    public Color Patrol_Color = Color.White;
    [Designer("Colour while the target is seen.")]
    public Color Attack_Color = new(1f, 0f, 0f);
    [Designer("Colour while the target is out of sight.")]
    public Color Lost_Color = new(1f, 0f, 1f);
    [Designer("Colour when destroyed for good.")]
    public Color Dead_Color = Color.Black;
    [Designer("Colour when destroyed with respawns left.")]
    public Color Respawn_Color = Color.Black;
    [Designer("Text shown while the tank patrols.")]
    public string Patrol_Text = "Patrol";
    [Designer("Text shown while the tank sees its target.")]
    public string Attack_Text = "Attack";
    [Designer("Text shown while the target is out of sight.")]
    public string Lost_Text = "Lost";
    [Designer("Text shown once the tank is destroyed for good.")]
    public string Dead_Text = "Dead";
    [Designer("Text shown while the destroyed tank waits to respawn.")]
    public string Respawn_Text = "Respawn";

    private Text? thisText;
    private AI_CS? aiScript;
    private Transform? aiRootTransform;
    private Respawn_Controller_CS? respawnScript;
    private string textFormat = " = {0} {1}";
    private string? shownState;
    private int shownNumber = int.MinValue;

    protected override void Start()
    {
        thisText = GetComponent<Text>();
        if (thisText != null && aiScript == null) thisText.Value = "";
    }

    /// <summary>The brain hands itself over at its set-up, also after its tank was rebuilt.</summary>
    public void Get_AI_Script(AI_CS ai)
    {
        aiScript = ai;
        aiRootTransform = ai.Top;
        var settings = ai.Settings_Script;
        if (settings != null && string.IsNullOrEmpty(settings.Tank_Name)) settings.Tank_Name = aiRootTransform.Name;
        // A name is shown as written: braces in it are no placeholders.
        string name = (settings?.Tank_Name ?? aiRootTransform.Name).Replace("{", "{{").Replace("}", "}}");
        textFormat = name + " = {0} {1}";
        respawnScript = ai.GetComponentInParent<Respawn_Controller_CS>();
        shownState = null;
        thisText ??= GetComponent<Text>();
    }

    protected override void LateUpdate()
    {
        if (thisText == null || aiRootTransform == null || !aiRootTransform.GameObject.IsAlive) return;
        if (aiRootTransform.GameObject.CompareTag("Finish"))
        {
            if (respawnScript != null && respawnScript.IsAlive && respawnScript.Respawn_Times >= 1) Show(Respawn_Text, int.MinValue, Respawn_Color);
            else Show(Dead_Text, int.MinValue, Dead_Color);
            return;
        }
        // A rebuilt tank's new brain hands itself over; until then there is nothing to show.
        if (aiScript == null || !aiScript.IsAlive) return;
        switch (aiScript.Action_Type)
        {
            case 0:
                Show(Patrol_Text, int.MinValue, Patrol_Color);
                break;
            case 1 when aiScript.Detect_Flag:
                Show(Attack_Text, int.MinValue, Attack_Color);
                break;
            case 1:
                Show(Lost_Text, (int)MathF.Ceiling(aiScript.Losing_Count), Lost_Color);
                break;
        }
    }

    private void Show(string state, int number, Color color)
    {
        thisText!.Color = color;
        if (ReferenceEquals(state, shownState) && number == shownNumber) return;
        shownState = state;
        shownNumber = number;
        thisText.Value = string.Format(textFormat, state, number == int.MinValue ? "" : number.ToString());
    }
}
