using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>The range played by hand: the mouse lays the gun by the ring, clicks fire, the plates and the HUD tell what struck.</summary>
public class RangePersonTests
{
    [Fact]
    public void A_person_hits_the_250_m_and_500_m_plates_and_sees_each_hit_marked_and_counted()
    {
        using var play = new PersonPlay("Range");
        // Found by trying, as a player finds it: a little right and up for 250 m, then left and a touch up for 500 m.
        play.Play(Hands.Script(
            Hands.Move(1f, 9.17f, 77f), Hands.Tap(5f, "Mouse0"), Hands.Tap(10f, "Mouse0"),
            Hands.Move(12f, -15.28f, 1f), Hands.Tap(16f, "Mouse0"), Hands.Tap(21f, "Mouse0")));
        var marker = play.Player.GetComponentInChildren<UI_Hit_Marker_Control_CS>()!;
        var words = new HashSet<string>();
        for (int i = 0; i < 26 * 50; i++)
        {
            play.Run(0.02f);
            if (marker.Shown_Word is { } w) words.Add(w);
        }

        Assert.Equal(4, play.Player_Shots());
        foreach (var plate in new[] { "Plate_250", "Plate_500" })
        {
            var go = play.Engine.Find(plate)!;
            Assert.Equal(2, go.GetComponent<Damage_Control_Target_CS>()!.Hit_Count);
            var marks = go.GetComponent<Target_Marks_CS>()!;
            Assert.Equal(2, marks.Mark_Count);
            // Each mark sits on the plate's face, within its 4 × 3 m.
            foreach (var mark in go.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Hit_Mark")))
            {
                var local = mark.LocalPosition;
                Assert.InRange(local.X, -2f, 2f);
                Assert.InRange(local.Y, -1.5f, 1.5f);
                Assert.Equal(-0.16f, local.Z, 2);
            }
            Assert.Equal(plate[6..] + " m  2 hits", marks.Label!.Value);
        }
        Assert.Equal(4, marker.Marks);
        Assert.Equal(new[] { "Hit" }, words);
        Assert.Empty(play.Log.At(LogLevel.Error));
    }
}
