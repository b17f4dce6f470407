using Tankbattle.Platform;

/// <summary>
/// Tags its object "Enemy" 3 seconds after the scene starts, so the radar shows it. A destroyed
/// tank's "Finish" is left alone, and a respawned tank is tagged again. A tank is tagged only while
/// its identity says it is hostile, so a tank the scene or a spawn puts on the player's side is no
/// red dot on the radar while its marker and bars are blue.
/// </summary>
public class AssignTags : Component
{
    private const string Enemy_Tag = "Enemy";
    private const float Delay = 3f;

    protected override void Start() => Invoke(nameof(AT), Delay);

    public void AT()
    {
        if (Tag == "Finish") return;
        var identity = GetComponent<Marrowind.Tarvok.ID_Settings_CS>();
        if (identity == null || identity.Relationship == 1) Tag = Enemy_Tag;
        else if (Tag == Enemy_Tag) Tag = GameObject.Untagged;
    }

    // The respawn rebuilds the tank and clears its tag.
    private void Respawned()
    {
        CancelInvoke(nameof(AT));
        Invoke(nameof(AT), Delay);
    }
}
