using Tankbattle.Platform;

/// <summary>
/// Tags its object "Enemy" 3 seconds after the scene starts, so the radar shows it. A destroyed
/// tank's "Finish" is left alone, and a respawned tank is tagged again.
/// </summary>
public class AssignTags : Component
{
    private const string Enemy_Tag = "Enemy";
    private const float Delay = 3f;

    protected override void Start() => Invoke(nameof(AT), Delay);

    public void AT()
    {
        if (Tag != "Finish") Tag = Enemy_Tag;
    }

    // The respawn rebuilds the tank and clears its tag.
    private void Respawned()
    {
        CancelInvoke(nameof(AT));
        Invoke(nameof(AT), Delay);
    }
}
