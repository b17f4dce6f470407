/*
 * Checks how colliders join bodies, answer rays and react when their settings, parents or
 * transforms change while the scene runs. The tests change one thing, let the world take it up
 * with Steps where a step is needed, and then look at resting heights or at what Raycast returns.
 * Tank supplies the compound body shared by the two tests on child colliders. Where a ray follows
 * a change with no step between them, the test also requires that the change be visible to queries
 * at once.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class ColliderTests
{
    /// <summary>A hull body with its own box and a child "Turret" box without a rigid body.</summary>
    private static (Rigidbody Hull, BoxCollider Turret) Tank(PhysicsScene s, Vector3 position)
    {
        // The body is added last, after both boxes exist, so it has to gather colliders already
        // present on its own object and on the child.
        var hull = s.Object("Hull", position);
        hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 6f);
        var turret = s.Object("Turret", position + new Vector3(0f, 1f, 0f), hull.Transform);
        var turretBox = turret.AddComponent<BoxCollider>();
        turretBox.Size = new Vector3(2f, 1f, 2f);
        var body = hull.AddComponent<Rigidbody>();
        body.Mass = 30000f;
        return (body, turretBox);
    }

    [Fact]
    public void A_ray_hit_on_a_compound_body_names_the_child_collider_that_moves_with_the_body()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (hull, turret) = Tank(s, new Vector3(0f, 3f, 0f));
        s.Steps(100);
        Assert.InRange(hull.Position.Y, 0.45f, 0.55f);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(turret, hit.Collider);
        Assert.Same(hull, hit.Rigidbody);
        Assert.Same(hull, turret.AttachedRigidbody);
        // The hull rests with its centre at 0.5, the turret's centre is 1 m higher and its top
        // another 0.5 m up, at y = 2. A ray from y = 10 therefore travels 8 m.
        Assert.Equal(10f - 2f, hit.Distance, 1);
        // At x = 1.4 the ray passes the turret, which ends at x = 1, and meets the hull box, which
        // reaches x = 1.5.
        Assert.True(s.Physics.Raycast(new Vector3(1.4f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(hull.GetComponent<BoxCollider>(), hit.Collider);
    }

    /// <summary>
    /// Follows one collider through changes of owner: hull, its own body, hull again, static, hull,
    /// and then gone. AttachedRigidbody and the body named by a ray must agree with the tree after
    /// each change.
    /// </summary>
    [Fact]
    public void Compound_membership_follows_added_rigid_bodies_re_parenting_and_destruction()
    {
        using var s = new PhysicsScene();
        var (hull, turret) = Tank(s, new Vector3(0f, 5f, 0f));
        hull.UseGravity = false;
        s.Steps(1);

        // A rigid body added to the child takes its collider off the hull (a turret blown off).
        var loose = turret.GameObject.AddComponent<Rigidbody>();
        loose.UseGravity = false;
        s.Steps(1);
        Assert.Same(loose, turret.AttachedRigidbody);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(loose, hit.Rigidbody);

        // Removing it again puts the collider back on the hull.
        s.Engine.DestroyImmediate(loose);
        s.Steps(1);
        Assert.Same(hull, turret.AttachedRigidbody);

        // Moved out of the hull's tree it becomes static; moved back in, it rides on the hull again.
        turret.Transform.SetParent(null);
        s.Steps(1);
        Assert.Null(turret.AttachedRigidbody);
        turret.Transform.SetParent(hull.Transform);
        // Ten steps at 5 m/s move the hull 1 m along z. The turret must arrive at z = 1 and keep
        // its height of 6, which shows that it is carried by the hull and was not left behind as a
        // static collider.
        hull.Velocity = new Vector3(0f, 0f, 5f);
        s.Steps(10);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 1f), -Vector3.UnitY, out hit));
        Assert.Same(turret, hit.Collider);
        Assert.Equal(6f, turret.Transform.Position.Y, 3);
        Assert.Equal(1f, turret.Transform.Position.Z, 2);

        // No step follows the destruction, so the ray must already pass through the turret's old
        // place to the hull below.
        s.Engine.DestroyImmediate(turret.GameObject);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 1f), -Vector3.UnitY, out hit));
        Assert.Same(hull.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void Enabled_and_trigger_flags_change_at_run_time()
    {
        using var s = new PhysicsScene();
        var floor = s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Steps(20);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        floor.IsTrigger = true;
        s.Steps(20);
        // In 20 steps the ball falls about 0.8 m from its height of 0.5, because a trigger gives
        // no support. Rays skip triggers too, unless hitTriggers is set.
        Assert.True(ball.Position.Y < 0f);
        Assert.False(s.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out var hit, hitTriggers: true));
        Assert.Same(floor, hit.Collider);

        floor.IsTrigger = false;
        floor.Enabled = false;
        // Enabled is tested in both directions without a step, so queries have to see the flag as
        // soon as it is set.
        Assert.False(s.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out _, hitTriggers: true));
        floor.Enabled = true;
        Assert.True(s.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_sphere_radius_changed_at_run_time_takes_effect_and_can_be_restored()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var sphere = ball.GetComponent<SphereCollider>()!;
        s.Steps(30);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        float stored = sphere.Radius;
        // The centre of a resting ball lies one radius above the ground, so its height shows the
        // radius in use. The smaller sphere drops to 0.25, and the restored one starts sunk into
        // the ground and must be pushed up to 0.5 again.
        sphere.Radius = 0.25f;
        s.Steps(50);
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
        sphere.Radius = stored;
        s.Steps(50);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// A box holds on a slope while friction exceeds the tangent of the angle, here tan 20° = 0.36.
    /// With 0 it slides at 9.81 * sin 20° = 3.4 m/s², several metres in the 2 s run, and with 1 it
    /// stays near its start. Both colliders get the same value, so the outcome is the same whether
    /// the two are averaged, multiplied or the smaller one is taken.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Friction_of_the_two_colliders_decides_whether_a_box_slides_down_a_slope(float friction, bool slides)
    {
        using var s = new PhysicsScene();
        var slope = s.Ground();
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * Maths.Deg2Rad);
        slope.Friction = friction;
        var box = s.Crate(new Vector3(0f, 0.6f, 0f), Vector3.One);
        box.GetComponent<BoxCollider>()!.Friction = friction;
        s.Steps(100);
        Assert.Equal(slides, Vector3.Distance(Vector3.Zero, box.Position) > 2f);
    }

    [Fact]
    public void Static_colliders_follow_their_transform_and_objects_under_construction_are_not_simulated()
    {
        using var s = new PhysicsScene();
        var wall = s.Object("Wall", new Vector3(0f, 0f, 10f)).AddComponent<BoxCollider>();
        // The wall can be hit before the first step. Its default box is 1 m wide, so the near face
        // is at 10 - 0.5 = 9.5.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(19.5f, hit.Distance, 3);

        // Between BeginBuild and EndBuild the ball must neither fall nor be found by rays. The
        // height is compared exactly, since even one step of gravity would change it.
        s.Engine.BeginBuild();
        var ball = s.Ball(new Vector3(5f, 5f, 0f));
        s.Steps(10);
        Assert.Equal(5f, ball.Position.Y);
        Assert.False(s.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out _));
        s.Engine.EndBuild();
        s.Steps(10);
        Assert.True(ball.Position.Y < 5f);

        ball.GameObject.SetActive(false);
        Assert.False(s.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Meshes_collide_as_static_triangles_or_as_a_moving_convex_hull_and_terrain_holds_bodies_at_its_height()
    {
        using var s = new PhysicsScene();
        // The cube carries corner points but no triangles, which is enough for a convex hull
        // because that is built from the points alone.
        var cube = new MeshData(
            new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f),
                    new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
            Array.Empty<int>());
        // A floor quad made of two triangles, front face up.
        var quad = new MeshData(
            new[] { new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
            new[] { 0, 1, 2, 2, 1, 3 });
        s.Object("Floor", Vector3.Zero).AddComponent<MeshCollider>().Mesh = quad;
        Assert.True(s.Physics.Raycast(new Vector3(1f, 3f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The triangles have one solid side: the ray from above hits them, while this one comes
        // from below and must pass through.
        Assert.False(s.Physics.Raycast(new Vector3(1f, -3f, 1f), Vector3.UnitY, out _));

        var block = s.Object("Block", new Vector3(0f, 2f, 0f));
        var hull = block.AddComponent<MeshCollider>();
        hull.Mesh = cube;
        hull.Convex = true;
        block.AddComponent<Rigidbody>();

        // Heights rise by 0.5 over each 10 m cell along one axis, a slope of 1 in 20.
        var field = new HeightField(5, 5, new Vector2(10f, 10f), Enumerable.Range(0, 25).Select(i => i % 5 * 0.5f).ToArray());
        s.Object("Terrain", new Vector3(100f, 0f, 0f)).AddComponent<TerrainCollider>().Heights = field;
        var ball = s.Ball(new Vector3(115f, 5f, 22f));
        s.Steps(150);
        Assert.InRange(block.Transform.Position.Y, 0.45f, 0.55f);
        float ground = field.SampleHeight(15f, 22f);
        // The ground is sampled where the ball was dropped. The ball may roll downhill from there,
        // losing 0.05 m of height per metre, so the range reaches further below the radius of 0.5
        // than above it.
        Assert.InRange(ball.Position.Y - ground, 0.3f, 0.55f);
    }

    /// <summary>
    /// The field has 4 by 4 cells of 10 m. The points lie on a cell's diagonal (12.5, 7.5), in a
    /// cell's middle, where either diagonal passes (25, 5), on an edge between cells (20, 5), on an
    /// inner corner (20, 10) and on two outer corners. A ray there runs exactly along the border of
    /// triangles, where rounding could let it slip between them.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 7.5f)]
    [InlineData(25f, 5f)]
    [InlineData(20f, 5f)]
    [InlineData(20f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(40f, 40f)]
    public void A_ray_meets_the_terrain_also_on_cell_edges_and_corners(float x, float z)
    {
        using var s = new PhysicsScene();
        var field = new HeightField(5, 5, new Vector2(10f, 10f), Enumerable.Range(0, 25).Select(i => i % 5 * 0.5f + i / 5 * 0.25f).ToArray());
        s.Object("Terrain", new Vector3(100f, 0f, 0f)).AddComponent<TerrainCollider>().Heights = field;
        Assert.True(s.Physics.Raycast(new Vector3(100f + x, 10f, z), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - field.SampleHeight(x, z), hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.9f);
    }
}
