/*
 * Builds a small scene with a resting ball, a trigger and a box 500 m away, then captures it
 * within 20 m of the origin to check the line colours, the range and the contacts.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class DebugViewTests
{
    [Fact]
    public void The_debug_view_outlines_colliders_near_a_point_and_shows_contacts_with_their_normals()
    {
        using var s = new PhysicsScene();
        s.Ground(size: 10f);
        s.Ball(new Vector3(0f, 0.5f, 0f));
        var zone = s.Object("Zone", new Vector3(0f, 0f, 3f)).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        s.Object("Far", new Vector3(500f, 0f, 0f)).AddComponent<BoxCollider>();
        s.Steps(20);

        var view = new PhysicsDebugView();
        view.Capture(s.Physics, Vector3.Zero, 20f);
        Assert.Contains(view.Lines, l => l.Color == PhysicsDebugView.Awake || l.Color == PhysicsDebugView.Sleeping);
        Assert.Contains(view.Lines, l => l.Color == PhysicsDebugView.Trigger);
        Assert.Contains(view.Lines, l => l.Color == PhysicsDebugView.Static);
        Assert.DoesNotContain(view.Lines, l => l.Start.X > 100f);
        // Only the ball resting on the ground counts as a contact, as the trigger must add none.
        var contact = Assert.Single(view.Contacts);
        Assert.Equal(0f, contact.Point.Y, 1);
        // The sign is dropped because the test does not fix which of the two bodies the normal
        // points away from.
        Assert.Equal(1f, MathF.Abs(contact.Normal.Y), 2);
    }
}
