/*
 * Builds small scenes, steps them through Host and checks where bodies come to rest, what rays and
 * overlaps find, which triggers report, and how a character mover and a jointed chain behave.
 * Block and Ground supply the static geometry, while Walker and Walk create a CharacterMover and
 * drive it by calling Move after each frame. Frames are taken as 1/60 s, so speeds are divided by
 * 60 to give the distance of one move. Positions are compared within ranges, as simulated contacts
 * and joints only come near the ideal values.
 */
using System.Numerics;
using Brastow.Engine.Physics;

namespace Brastow.Engine.Tests;

// The physics queries' class, not the namespace of the same name that encloses this one.
using Physics = Brastow.Engine.Physics.Physics;

public class PhysicsTests : EngineTest
{
    /// <summary>
    /// Places a box centred on pos whose size in metres is the scale. Without a Rigidbody it stays
    /// put as static geometry.
    /// </summary>
    private static GameObject Block(string name, Vector3 pos, Vector3 scale, int layer = 0)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>().layer = layer;
        return go;
    }

    /// <summary>
    /// A centre at -0.5 with a height of 1 puts the top surface at y = 0, the level the other
    /// heights are measured from; it reaches 20 m each way.
    /// </summary>
    private static GameObject Ground() => Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    [Fact]
    public void A_dynamic_box_falls_and_settles_on_static_ground()
    {
        Ground();
        var box = new GameObject("Crate");
        box.transform.position = new Vector3(0f, 4f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();

        Host.RunSeconds(4);

        // A unit box at rest on y = 0 has its centre at 0.5. It falls 3.5 m in under a second,
        // which leaves about three seconds to settle.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.56f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_and_respects_layers_and_the_ignored_object()
    {
        Ground();
        var near = Block("Near", new Vector3(0f, 1f, -5f), Vector3.One, layer: 3);
        var far = Block("Far", new Vector3(0f, 1f, -10f), Vector3.One);
        Block("Behind", new Vector3(0f, 1f, 5f), Vector3.One);
        var origin = new Vector3(0f, 1f, 0f);

        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.gameObject);
        // Near is centred at z = -5 and is 1 m deep, so its front face is at -4.5, 4.5 m from the
        // origin.
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(new Vector3(0f, 1f, -4.5f), hit.point, new Vec3Near(0.01f));
        Assert.True(hit.normal.Z > 0.99f);

        // ~(1 << 3) sets every layer bit but Near's, so the ray passes through it and reaches Far.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit, 100f, layerMask: ~(1 << 3)));
        Assert.Same(far, hit.gameObject);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit, 100f, ignore: near));
        Assert.Same(far, hit.gameObject);
        // The range of 4 m ends half a metre short of Near's face.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitZ, out _, 4f));

        var all = new RaycastHit[4];
        // The return value is the number of hits written, nearest first; the remaining two slots
        // of the buffer are not results.
        Assert.Equal(2, Physics.RaycastAll(origin, -Vector3.UnitZ, all, 100f));
        Assert.Same(near, all[0].gameObject);
        Assert.Same(far, all[1].gameObject);

        var found = new Collider[8];
        // The sphere spans z = -6.4 to -5.4 and overlaps Near, which ends at -5.5. Far begins only
        // at -9.5, and the ground lies half a metre below the sphere.
        var n = Physics.OverlapSphere(new Vector3(0f, 1f, -5.9f), 0.5f, found);
        Assert.Equal(["Near"], found.Take(n).Select(c => c.name));
    }

    [Fact]
    public void A_kinematic_body_is_where_its_transform_is_after_every_step_sleeps_when_still_and_wakes_when_moved()
    {
        // A bar 4 m long along X: a ray down the Z axis at x = 1.5 meets it only while it lies along X.
        var bar = Block("Bar", new Vector3(0f, 1f, -5f), new Vector3(4f, 0.5f, 0.5f));
        var body = bar.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        bool Meets(float x) => Physics.Raycast(new Vector3(x, 1f, 0f), -Vector3.UnitZ, out var hit, 50f) && hit.gameObject == bar;
        Host.Frame();
        Assert.True(Meets(1.5f));

        // Walked along X a little every frame, turning as it goes: found where the transform says, frame by frame.
        for (var i = 1; i <= 30; i++)
        {
            // Thirty frames of 0.05 m and 3 degrees add up to 1.5 m and 90 degrees. The ray
            // follows the bar's centre, so it must hit whatever the angle.
            bar.transform.position = new Vector3(i * 0.05f, 1f, -5f);
            bar.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 3f * MathF.PI / 180f);
            Host.Frame();
            Assert.True(Meets(i * 0.05f), $"frame {i}");
        }
        // A quarter turn in all: it lies along Z now, so the ray beside its middle misses.
        Assert.False(Meets(1.5f + 1.5f));
        Assert.True(Meets(1.5f));

        Host.RunSeconds(1.5);
        Assert.True(body.isSleeping);
        // A jump while asleep: the body must wake and be found at the new place, with nothing left
        // at the old one.
        bar.transform.position = new Vector3(5f, 1f, -5f);
        Host.Frame();
        Assert.False(body.isSleeping);
        Assert.True(Meets(5f));
        Assert.False(Meets(1.5f));
    }

    [Fact]
    public void A_layer_set_after_the_collider_was_made_decides_what_it_meets()
    {
        Ground();
        Physics.IgnoreLayerCollision(0, 5);
        var box = new GameObject("Ghost");
        box.transform.position = new Vector3(0f, 1f, 0f);
        box.AddComponent<Rigidbody>();
        // The layer changes only after the collider has joined the body, so the ignored pair must
        // be judged by the current layer.
        box.AddComponent<BoxCollider>().layer = 5;

        Host.RunSeconds(2);

        // Had it met the ground it would rest near y = 0.5; below -2 it has passed right through.
        Assert.True(box.transform.position.Y < -2f);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_to_both_sides_after_the_fixed_step()
    {
        var journal = new List<string>();
        // The zone spans z = -4 to -2, and the walker starts at the origin, outside it.
        var zone = Block("Zone", new Vector3(0f, 0f, -3f), new Vector3(2f, 2f, 2f));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.AddComponent(new TriggerJournal { Journal = journal });
        var mover = new GameObject("Walker");
        mover.AddComponent<SphereCollider>();
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent(new TriggerJournal { Journal = journal });

        Host.RunFrames(2);
        // Two frames give exactly two fixed steps, one per frame.
        Assert.Equal(["Walker.FixedUpdate", "Walker.FixedUpdate"], journal.Where(j => j.StartsWith("Walker", StringComparison.Ordinal) && j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        journal.Clear();
        mover.transform.position = new Vector3(0f, 0f, -3f);
        Host.Frame();
        Assert.Contains("Zone.Enter(Walker)", journal);
        Assert.Contains("Walker.Enter(Zone)", journal);
        // Both objects write to one journal, so positions in it give the order across them: the
        // fixed update first, then the trigger report.
        Assert.True(journal.IndexOf("Walker.FixedUpdate") < journal.IndexOf("Zone.Enter(Walker)"));
        journal.Clear();
        Host.RunFrames(3);
        // Staying inside must not report a second entry.
        Assert.DoesNotContain(journal, j => j.Contains("Enter", StringComparison.Ordinal));
        mover.transform.position = new Vector3(0f, 0f, 3f);
        Host.Frame();
        Assert.Contains("Zone.Exit(Walker)", journal);
        Assert.Contains("Walker.Exit(Zone)", journal);
    }

    private sealed class TriggerJournal : Component, ITriggerListener, IFixedUpdate
    {
        public List<string> Journal = new();
        public void OnTriggerEnter(Collider other) => Journal.Add($"{name}.Enter({other.name})");
        public void OnTriggerExit(Collider other) => Journal.Add($"{name}.Exit({other.name})");
        public void FixedUpdate() => Journal.Add($"{name}.FixedUpdate");
    }

    /// <summary>A mover at <paramref name="at"/>; one of another height has stood at full height first, as a crouch does.</summary>
    private static CharacterMover Walker(Vector3 at, float height = 1.8f)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        var m = go.AddComponent<CharacterMover>();
        // This move has to come before the height is set; otherwise the mover would begin at the
        // lower height and never go through the change.
        m.Move(Vector3.Zero);
        m.height = height;
        return m;
    }

    /// <summary>Walks along -Z for the given seconds with gravity, as a player's controller would.</summary>
    private void Walk(CharacterMover m, float speed, float seconds)
    {
        var fall = 0f;
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            Host.Frame();
            // fall is a vertical speed in metres per second. On the ground it is held at -1, so
            // each move presses down and keeps finding the floor; in the air it gains 9.81 / 60
            // per frame.
            fall = m.isGrounded ? -1f : fall - 9.81f / 60f;
            m.Move(new Vector3(0f, fall / 60f, -speed / 60f));
        }
    }

    [Theory]
    [InlineData(4f)]   // walking
    [InlineData(8f)]   // sprinting
    [InlineData(40f)]  // far faster than anything in the game
    public void The_mover_never_crosses_a_wall(float speed)
    {
        Ground();
        Block("Wall", new Vector3(0f, 1.5f, -4f), new Vector3(6f, 3f, 0.2f));
        var m = Walker(Vector3.Zero);

        // At 40 m/s one move covers 0.67 m, over three times the wall's thickness, so checking
        // only the end position of a move would step over it.
        Walk(m, speed, 2f);

        // The wall's near face is at z = -3.9. The centre must stay 0.35 in front of it, less 0.02
        // of tolerance, which makes the limit -3.57.
        Assert.InRange(m.transform.position.Z, -4f + 0.1f + 0.35f - 0.02f, 0f);
        Assert.True(m.isGrounded);
        Assert.True((m.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(1.8f)]
    [InlineData(1f)] // crouched
    public void The_mover_slides_along_a_wall_it_meets_at_an_angle(float height)
    {
        Ground();
        Block("Wall", new Vector3(0f, 1.5f, -3f), new Vector3(20f, 3f, 0.2f));
        var m = Walker(Vector3.Zero, height);
        for (var i = 0; i < 120; i++)
        {
            Host.Frame();
            // Over 120 moves this asks for 4 m sideways and 8 m forward. The wall reaches 10 m to
            // each side, so the mover cannot slide off its end.
            m.Move(new Vector3(2f, -1f, -4f) / 60f);
        }
        Assert.True(m.transform.position.X > 3f); // kept moving sideways
        Assert.True(m.transform.position.Z > -3f);
    }

    [Theory]
    [InlineData(0.3f, true, 1.8f)]   // a stair step or kerb
    [InlineData(1.2f, false, 1.8f)]  // a wall of waist height
    [InlineData(0.3f, true, 1f)]     // the same, crouched
    [InlineData(1.2f, false, 1f)]
    public void The_mover_climbs_a_step_but_not_a_wall(float stepHeight, bool climbs, float height)
    {
        Ground();
        // Centred at half its height, the block stands on the ground with its top at stepHeight
        // and its front face at z = -2.
        Block("Step", new Vector3(0f, stepHeight / 2f, -4f), new Vector3(4f, stepHeight, 4f));
        var m = Walker(Vector3.Zero, height);

        // 72 moves of 4 / 60 m come to 4.8 m: enough to climb well onto the block, but not to walk
        // off its far end at z = -6.
        Walk(m, 4f, 1.2f);

        if (climbs)
        {
            Assert.True(m.transform.position.Z < -2.5f);
            Assert.Equal(stepHeight, m.transform.position.Y, 1);
        }
        else
        {
            Assert.True(m.transform.position.Z > -2f + 0.3f);
            Assert.True(m.transform.position.Y < 0.05f);
        }
    }

    [Fact]
    public void A_jointed_chain_hangs_from_the_world_and_stays_together()
    {
        var top = new GameObject("Top");
        top.transform.position = new Vector3(0f, 5f, 0f);
        top.AddComponent<SphereCollider>().radius = 0.2f;
        top.AddComponent<Rigidbody>();
        // The anchor is an offset from the object, here the world point y = 5.5. With no
        // connectedBody the joint holds to the world.
        top.AddComponent(new BallJoint { anchor = new Vector3(0f, 0.5f, 0f) });
        var low = new GameObject("Low");
        low.transform.position = new Vector3(0f, 4f, 0f);
        low.AddComponent<SphereCollider>().radius = 0.2f;
        var lowBody = low.AddComponent<Rigidbody>();
        low.AddComponent(new BallJoint { connectedBody = top.GetComponent<Rigidbody>(), anchor = new Vector3(0f, 0.5f, 0f) });
        // A sideways push sets the chain swinging, so the joints are tested under load and not
        // just hanging still.
        lowBody.AddImpulse(new Vector3(3f, 0f, 0f));

        Host.RunSeconds(2);

        Assert.InRange(Vector3.Distance(top.transform.position, new Vector3(0f, 5.5f, 0f)), 0f, 0.6f);
        // The joint sits 0.5 m from either centre: 1 m apart when straight, less when the chain
        // bends.
        Assert.InRange(Vector3.Distance(low.transform.position, top.transform.position), 0.8f, 1.2f);
    }
}

internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must therefore share a hash code, which only
    /// a constant can promise.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
