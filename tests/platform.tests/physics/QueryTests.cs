/*
 * Checks the scene queries (ray, line and sphere casts, overlaps) and the casts against a single
 * collider. The tests place static boxes and spheres at positions where the expected distance,
 * point and normal can be worked out by hand, then query without running a physics step first. Two
 * tests share Row, whose boxes have their near faces at x 4.5, 9.5 and 14.5.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class QueryTests
{
    /// <summary>Unit boxes along +x at 5, 10 and 15 m, named by their distance.</summary>
    private static BoxCollider[] Row(PhysicsScene s) =>
        new[] { 5, 10, 15 }.Select(x => s.Object("Box" + x, new Vector3(x, 0f, 0f)).AddComponent<BoxCollider>()).ToArray();

    [Fact]
    public void Ray_casts_find_the_nearest_and_all_hits_within_reach_with_point_and_normal()
    {
        using var s = new PhysicsScene();
        var row = Row(s);
        // The direction has length 3, yet the distance must come back as 4.5 m, so the query may
        // not measure in multiples of the vector it is given.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var hit));
        Assert.Same(row[0], hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(4.5f, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Null(hit.Rigidbody);

        var all = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(new[] { "Box5", "Box10", "Box15" }, all.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        // A reach of 10 takes in the faces at 4.5 and 9.5 but not the one at 14.5.
        Assert.Equal(2, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance: 10f).Length);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 4f));

        // Coming from x 12 the line first meets Box10, at its far face. The segment from 6 to 9
        // further down lies wholly in the gap between Box5 and Box10.
        Assert.True(s.Physics.Linecast(new Vector3(12f, 0f, 0f), Vector3.Zero, out hit));
        Assert.Same(row[1], hit.Collider);
        Assert.False(s.Physics.Linecast(new Vector3(6f, 0f, 0f), new Vector3(9f, 0f, 0f)));
    }

    [Fact]
    public void A_cast_against_one_collider_sees_it_through_the_others_on_any_layer()
    {
        using var s = new PhysicsScene();
        var row = Row(s);
        row[2].GameObject.Layer = 2;
        Assert.True(row[2].Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f));
        Assert.Same(row[2], hit.Collider);
        Assert.Equal(14.5f, hit.Distance, 4);
        Assert.False(row[2].Raycast(Vector3.Zero, Vector3.UnitX, out _, 14f));
        Assert.False(row[2].Raycast(Vector3.Zero, -Vector3.UnitX, out _, 20f));
        Assert.True(row[1].SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out hit, 20f));
        Assert.Same(row[1], hit.Collider);
        // The sphere's centre stops one radius short of the face: 9.5 - 0.25.
        Assert.Equal(9.25f, hit.Distance, 3);
        // Starting against it, the sweep reports it at once.
        Assert.True(row[0].SphereCast(new Vector3(4.4f, 0f, 0f), 0.25f, Vector3.UnitX, out hit, 1f));
        // The sphere reaches x 4.65, past the face at 4.5, so it overlaps from the start and has
        // no way to travel.
        Assert.Equal(0f, hit.Distance);
        row[1].Enabled = false;
        Assert.False(row[1].Raycast(Vector3.Zero, Vector3.UnitX, out _, 20f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_report_that_collider()
    {
        using var s = new PhysicsScene();
        var row = Row(s);
        // The origin is the middle of Box5, so the first hit is the next box along.
        Assert.True(s.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(row[1], hit.Collider);
        Assert.DoesNotContain(s.Physics.RaycastAll(new Vector3(5f, 0f, 0f), Vector3.UnitX), h => h.Collider == row[0]);
    }

    [Fact]
    public void A_sphere_cast_reports_every_collider_the_sphere_meets_and_those_it_starts_in()
    {
        using var s = new PhysicsScene();
        var near = s.Object("Near", new Vector3(5f, 0f, 0.9f)).AddComponent<BoxCollider>();
        s.Object("Wide", new Vector3(8f, 0f, 1.2f)).AddComponent<BoxCollider>();
        var far = s.Object("Far", new Vector3(12f, 0f, -0.8f)).AddComponent<BoxCollider>();
        var start = s.Object("Start", new Vector3(0.5f, 0f, 0f)).AddComponent<BoxCollider>();
        var hits = s.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, maxDistance: 20f);
        // Results come ordered by distance. Wide is left out because its side at z 0.7 lies beyond
        // the sphere's radius of 0.5, while Far reaches in to z -0.3.
        Assert.Equal(new Collider[] { start, near, far }, hits.Select(h => h.Collider));
        Assert.Equal(0f, hits[0].Distance);
        // The sphere grazes the near box's edge (x 4.5, z 0.4) when its centre is 0.5 from it, at x 4.2.
        Assert.Equal(4.2f, hits[1].Distance, 2);
        // The normal points from the edge to the sphere's centre: (-0.3, 0, -0.4) divided by the
        // radius 0.5.
        Assert.True(Vector3.Distance(new Vector3(-0.6f, 0f, -0.8f), hits[1].Normal) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0f, 0.4f), hits[1].Point) < 0.01f);

        Assert.True(s.Physics.SphereCast(new Vector3(0f, 0f, 0.9f), 0.2f, Vector3.UnitX, out var first));
        Assert.Same(near, first.Collider);
        // Here the sphere runs along z 0.9 and meets the face squarely, so the distance is 4.5 -
        // 0.2. It passes beside Start, which ends at z 0.5.
        Assert.Equal(4.3f, first.Distance, 2);
        Assert.Single(s.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, maxDistance: 3f));
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_touching_or_inside_it_by_mask_and_skips_triggers()
    {
        using var s = new PhysicsScene();
        // The near face is at x 1.9, just inside the radius of 2. The next box begins at y 2.1,
        // just outside it.
        var touching = s.Object("Touching", new Vector3(2.4f, 0f, 0f)).AddComponent<BoxCollider>();
        s.Object("Outside", new Vector3(0f, 2.6f, 0f)).AddComponent<BoxCollider>();
        var inside = s.Ball(new Vector3(0f, 0f, 0.5f), radius: 0.2f).GetComponent<SphereCollider>()!;
        var masked = s.Object("Masked", new Vector3(-1f, 0f, 0f), layer: 12).AddComponent<BoxCollider>();
        var trigger = s.Object("Trigger", new Vector3(0f, -1f, 0f)).AddComponent<SphereCollider>();
        trigger.IsTrigger = true;

        Assert.Equal(new Collider[] { touching, inside, masked }, s.Physics.OverlapSphere(Vector3.Zero, 2f));
        // -21509 is the complement of 21508, so bits 2, 10, 12 and 14 are clear: the box on layer
        // 12 drops out and those on layer 0 stay.
        Assert.Equal(new Collider[] { touching, inside }, s.Physics.OverlapSphere(Vector3.Zero, 2f, layerMask: -21509));
        Assert.Contains(trigger, s.Physics.OverlapSphere(Vector3.Zero, 2f, hitTriggers: true));
        Assert.Same(inside.AttachedRigidbody, inside.GetComponent<Rigidbody>());
    }
}
