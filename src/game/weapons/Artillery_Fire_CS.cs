/*
 * Fire turns a request into one running coroutine, Create_Shells, which holds isFiring true until
 * its last shell is out. Each pass waits a random interval, scatters a point around the target's
 * current position, has Create_Shell build the shell there and records it in the game journal. The
 * settings are read as the barrage runs, so a change midway affects the shells still to come.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Off-map artillery: drops a barrage of invisible high-explosive shells from a height onto random
/// points around a target, one every short while, following the target while it lives.
/// </summary>
public class Artillery_Fire_CS : Component
{
    [Designer("Shortest pause between two shells.")]
    public float Interval_Min = 0.1f;
    [Designer("Longest pause between two shells.")]
    public float Interval_Max = 0.5f;
    [Designer("Spread of the impact points around the target.")]
    public float Radius = 256f;
    [Designer("Height above the target at which shells are created.")]
    public float Height = 64f;
    [Designer("Mass of each shell body.")]
    public float Mass = 20f;
    [Designer("Life time of each shell.")]
    public float Life_Time = 10f;
    [Designer("Attack value of each shell.")]
    public float Attack_Point = 100f;
    [Designer("Push of each burst at its centre.")]
    public float Explosion_Force = 100000f;
    [Designer("Reach of each burst.")]
    public float Explosion_Radius = 32f;
    [Designer("Effect of each burst.")]
    public Template? Explosion_Object;
    [RuntimeState]
    public bool isFiring;

    /// <summary>
    /// Starts a barrage of <paramref name="num"/> + 1 shells (the first shell counts as number 0) on
    /// the target's body; ignored while one is under way.
    /// </summary>
    public void Fire(Transform? targetTransform, int num)
    {
        if (isFiring) return;
        if (targetTransform == null || targetTransform.GameObject == null)
        {
            Log.Warning($"'Artillery_Fire_CS' on {GameObject.Path}: the barrage's target no longer exists; the barrage is called off.");
            return;
        }
        // A rigid body at or below the target is followed in preference to the target's own
        // transform, even when it is inactive.
        var body = targetTransform.GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true);
        StartCoroutine(Create_Shells(body != null ? body.Transform : targetTransform, num));
    }

    private IEnumerator Create_Shells(Transform targetTransform, int totalShellCount)
    {
        isFiring = true;
        int n = 0;
        float elapsed = 0f;
        float interval = Random.Range(Interval_Min, Interval_Max);
        // Taken once, so shells due after the target is gone scatter around where it stood when
        // the barrage began.
        var fallback = targetTransform.Position;
        var target = targetTransform.GameObject;
        // The test is inclusive: a count of 2 drops shells 0, 1 and 2, and a negative count drops
        // none.
        while (n <= totalShellCount)
        {
            while (true)
            {
                // With frames of 0.1 and an interval of 0.25, elapsed reads 0.1, 0.2, 0.3 and the
                // shell drops on the third pass.
                elapsed += Time.DeltaTime;
                if (elapsed >= interval) break;
                yield return null;
            }
            var centre = target != null ? targetTransform.Position : fallback;
            float r1 = Random.Range(0f, Radius);
            float a1 = Random.Range(0f, 2f * MathF.PI);
            float r2 = Random.Range(0f, Radius);
            float a2 = Random.Range(0f, 2f * MathF.PI);
            // X and Z draw separate radii and angles, so the spread fills a square, denser near
            // the centre: with Radius 256, up to 256 on either axis and about 362 along a
            // diagonal.
            var position = new Vector3(centre.X + r1 * MathF.Cos(a1), centre.Y + Height, centre.Z + r2 * MathF.Sin(a2));
            Create_Shell(position);
            ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Artillery);
            e.Other = target;
            e.Point = position;
            e.Count = n;
            n++;
            elapsed = 0f;
            interval = Random.Range(Interval_Min, Interval_Max);
        }
        isFiring = false;
    }

    /// <summary>
    /// The shell gets no mesh and no starting velocity, so it is unseen and begins at rest.
    /// </summary>
    private void Create_Shell(Vector3 position)
    {
        Engine.BeginBuild();
        var shell = Engine.CreateObject("Artillery_Shell");
        shell.Transform.Position = position;
        shell.Tag = "Finish";
        shell.Layer = Layer_Settings_CS.Bullet_Layer;
        shell.AddComponent<Rigidbody>().Mass = Mass;
        shell.AddComponent<SphereCollider>();
        var bullet = shell.AddComponent<Bullet_Control_CS>();
        bullet.Type = 1;
        bullet.Life_Time = Life_Time;
        bullet.Attack_Point = Attack_Point;
        bullet.Explosion_Force = Explosion_Force;
        bullet.Explosion_Radius = Explosion_Radius;
        bullet.Explosion_Object = Explosion_Object;
        bullet.Attack_Multiplier = 1f;
        Engine.EndBuild();
    }
}
