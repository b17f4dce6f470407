using Tankbattle.Platform;

/// <summary>Shows one of a scene's tank models, <see cref="tankId"/>, and hides the others.</summary>
public class GameManagerScript : Component
{
    [Designer("The tank models on the turntable, one per tank; the tank index is the position in this list.")]
    public List<GameObject> Tanks = new();
    [Designer("Index of the tank shown on the turntable.")]
    public int tankId;

    protected override void Awake() => tankId = 1;

    protected override void Start()
    {
        foreach (var tank in Tanks) tank?.SetActive(false);
        if (tankId >= 0 && tankId < Tanks.Count) Tanks[tankId]?.SetActive(true);
    }
}
