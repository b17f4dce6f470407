using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>Firing through the gun sight: the own shot's flash and smoke hide the view of the target for at most 0.3 s.</summary>
public class GunSightVeilTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_own_flash_and_smoke_veil_the_gun_sight_for_at_most_three_tenths_of_a_second()
    {
        using var play = new PersonPlay("Range");
        play.Play(Hands.Script(Hands.Move(1f, 9.17f, 77f), Hands.Tap(2f, "Mouse1")));
        play.Run(5f);
        var sight = play.Player.GetComponentInChildren<Gun_Camera_CS>()!;
        Assert.True(sight.Is_On);
        var camera = sight.Gun_Camera!;

        int shots = play.Player_Shots();
        play.Play(Hands.Script(Hands.Tap(0f, "Mouse0")));
        float veiled = 0f, seenFor = 0f;
        for (int i = 0; i < 150; i++)
        {
            play.Run(0.02f);
            if (play.Player_Shots() == shots) continue;
            seenFor += 0.02f;
            if (Veils(play.Engine, camera)) veiled += 0.02f;
        }
        Assert.True(seenFor > 2.5f, "the gun did not fire");
        output.WriteLine($"veiled for {veiled:0.00} s");
        Assert.True(veiled <= 0.3f, $"the own muzzle effects veiled the sight for {veiled:0.00} s");
    }

    /// <summary>
    /// Whether a live particle the sight draws, close in front of it, covers part of the middle of its
    /// view: its disc as seen from the sight, not only its centre (a flash a metre away fills the view).
    /// </summary>
    private static bool Veils(Engine engine, Camera camera)
    {
        float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
        float aspect = 16f / 9f;
        foreach (var ps in engine.FindObjectsOfType<ParticleSystem>())
        {
            if (ps.ParticleCount == 0 || !camera.SeesLayer(ps.GameObject.Layer)) continue;
            foreach (var p in ps.Particles)
            {
                var v = camera.WorldToViewportPoint(p.Position);
                if (!(v.Z > 0f && v.Z < 40f) || p.Size < 0.2f) continue;
                // The disc's radius in parts of the view's height, and of its width.
                float r = p.Size * 0.5f / (2f * v.Z * halfHeight);
                if (MathF.Abs(v.X - 0.5f) - r / aspect < 0.3f && MathF.Abs(v.Y - 0.5f) - r < 0.3f) return true;
            }
        }
        return false;
    }
}
