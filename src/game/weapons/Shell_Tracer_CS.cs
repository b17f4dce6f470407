using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The glowing trail of a shell in flight, so the player sees where a shot went and can correct the
/// next: its emitter lays particles along the path while the shell flies and stops once the shell has
/// struck. A reused shell starts a fresh trail at the muzzle, not one drawn from where it was parked.
/// </summary>
public class Shell_Tracer_CS : Component, IPooled
{
    [Designer("The trail's emitter; the one on this object when unset.")]
    public ParticleSystem? Trail;

    private Bullet_Control_CS? shell;

    protected override void Start()
    {
        Trail ??= GetComponent<ParticleSystem>();
        shell = GetComponentInParent<Bullet_Control_CS>();
        if (Trail == null || shell == null)
        {
            Log.Warning("'Shell_Tracer_CS' on '" + Name + "' needs a ParticleSystem on its object and a Bullet_Control_CS above it.");
            Destroy(this);
            return;
        }
        Restart();
    }

    public void On_Reuse() => Restart();

    private void Restart()
    {
        if (Trail == null) return;
        Trail.Stop();
        Trail.Clear();
        Trail.Play();
    }

    protected override void Update()
    {
        if (Trail != null && shell != null && !shell.isLiving && Trail.IsEmitting) Trail.Stop();
    }
}
