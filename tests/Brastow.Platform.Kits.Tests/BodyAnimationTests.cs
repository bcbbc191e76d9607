/*
 * Builds soldiers and hostages from their templates, runs frames, and measures where the limbs end
 * up in the world. Soldier switches the AI off so that a test can set stance and aim on the
 * BodyAnimator itself, while Walker and Turner move the root object. Part, Hand and SoleHeight
 * turn a limb into a measurable point. A pose takes time to settle, so tests run the host for a
 * while before they measure. Bodies face -Z, so a smaller z is further forward and +Z is behind.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits.Tests;

/// <summary>The jointed bodies of soldiers and hostages, posed headless at 60 frames a second.</summary>
public class BodyAnimationTests : KitTest
{
    /// <summary>Moves its object at a steady ground speed, as a soldier's mover would.</summary>
    private sealed class Walker : Component, IRagdollAware
    {
        public Vector3 velocity;

        protected override void Update() => transform.position += velocity * Time.deltaTime;

        /// <summary>
        /// Stops the steady movement once physics has the body; otherwise the root would go on
        /// being pushed along under the rag doll.
        /// </summary>
        public void OnRagdoll() => enabled = false;
    }

    /// <summary>A soldier whose AI is off, so the test sets its stance and aim; facing −Z at the origin.</summary>
    private static (GameObject go, BodyAnimator body, Character character) Soldier(Vector3 at = default)
    {
        var go = ShooterTemplates.BuildSoldier();
        go.transform.position = at;
        // An active AI would choose stance and aim itself and overwrite what the test sets.
        go.GetComponent<EnemyAI>()!.enabled = false;
        return (go, go.GetComponent<BodyAnimator>()!, go.GetComponent<Character>()!);
    }

    /// <summary>
    /// The parts array is indexed by the Limb value, so the enum's order and the array's must
    /// agree.
    /// </summary>
    private static Transform Part(GameObject go, Limb limb) => go.GetComponent<BodyAnimator>()!.parts[(int)limb]!.transform;

    /// <summary>The wrist end of a forearm, where the hand grips.</summary>
    private static Vector3 Hand(GameObject go, Limb lowerArm) => Part(go, lowerArm).TransformPoint(new Vector3(0f, -Skeleton.LowerArm / 2f, 0f));

    /// <summary>The lowest point of a lower leg's box (its sole side), in world space.</summary>
    private static float SoleHeight(GameObject go, Limb lowerLeg)
    {
        // The part's origin is the middle of its box, so half its length down is the ankle end.
        // The ankle's height then comes off along world y, whatever the leg's tilt.
        var t = Part(go, lowerLeg);
        return t.TransformPoint(new Vector3(0f, -Skeleton.LowerLeg / 2f, 0f)).Y - Skeleton.Ankle;
    }

    [Theory]
    [InlineData(0f, 0f, 0.03f)]   // standing still: the feet stay put
    [InlineData(2.2f, 0.45f, 9f)] // walking
    [InlineData(4.2f, 0.55f, 9f)] // running
    public void The_legs_step_in_turn_as_fast_as_the_body_moves_and_the_soles_keep_to_the_ground(float speed, float minSwing, float maxSwing)
    {
        var (go, body, _) = Soldier();
        // The speed is negated because forward is -Z; the soldier walks ahead, not backwards.
        go.AddComponent(new Walker { velocity = new Vector3(0f, 0f, -speed) });
        // Lets the gait get going, so that the samples leave out the start from standing.
        Host.RunSeconds(0.5);
        // Each minimum starts at the largest float and the maximum at the smallest, so the first
        // sample replaces them.
        float minL = float.MaxValue, maxL = float.MinValue, lowest = float.MaxValue;
        var leftAhead = 0;
        var rightAhead = 0;
        // 90 frames are 1.5 seconds, long enough for both legs to take the lead.
        for (var i = 0; i < 90; i++)
        {
            Host.Frame();
            var root = go.transform.position;
            // Measured relative to the root, which leaves the leg's own swing without the distance
            // walked.
            var left = Part(go, Limb.LowerLegL).position.Z - root.Z;
            var right = Part(go, Limb.LowerLegR).position.Z - root.Z;
            minL = MathF.Min(minL, left);
            maxL = MathF.Max(maxL, left);
            // The leg with the smaller z is in front. The 0.1 margin leaves out frames where the
            // legs are passing each other.
            if (left < right - 0.1f) leftAhead++;
            if (right < left - 0.1f) rightAhead++;
            lowest = MathF.Min(lowest, MathF.Min(SoleHeight(go, Limb.LowerLegL), SoleHeight(go, Limb.LowerLegR)));
        }
        // The total fore-and-aft travel of the left lower leg: at most 3 cm when standing, at
        // least 45 cm when walking and 55 cm when running.
        Assert.InRange(maxL - minL, minSwing, maxSwing);
        if (speed > 0f)
        {
            // Each foot goes ahead of the other in its turn, and the cycle runs.
            Assert.True(leftAhead > 10 && rightAhead > 10, $"left ahead {leftAhead} frames, right ahead {rightAhead}");
            // The test gives the animator no speed, only a moving transform. At 4.2 it must arrive
            // at more than 3.78.
            Assert.True(body.speed > speed * 0.9f, $"speed {body.speed}");
        }
        // No foot sinks into the ground.
        Assert.True(lowest > -0.05f, $"a sole went down to {lowest}");
    }

    /// <summary>Turns its object on the spot.</summary>
    private sealed class Turner : Component
    {
        public float degreesPerSecond;

        protected override void Update() =>
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.deltaTime);
    }

    [Fact]
    public void Turning_on_the_spot_steps_each_foot_up_in_turn()
    {
        var (go, _, _) = Soldier();
        // At 220 degrees a second the body turns well over half a circle during the 60 sampled
        // frames.
        go.AddComponent(new Turner { degreesPerSecond = 220f });
        Host.RunSeconds(0.3);
        float highL = 0f, highR = 0f;
        for (var i = 0; i < 60; i++)
        {
            Host.Frame();
            // The peaks are kept per foot, so one foot doing all the stepping would fail the test.
            highL = MathF.Max(highL, SoleHeight(go, Limb.LowerLegL));
            highR = MathF.Max(highR, SoleHeight(go, Limb.LowerLegR));
        }
        Assert.True(highL > 0.04f && highR > 0.04f, $"soles rose to {highL} and {highR} m");
        // The squared length allows about a millimetre of drift, so the steps come from turning
        // and not from travel.
        Assert.True(go.transform.position.LengthSquared() < 1e-6f);
    }

    [Fact]
    public void A_crouch_lowers_the_body_and_its_hit_volumes_and_a_head_shot_still_lands_on_the_head()
    {
        // Two soldiers stand 4 m apart, so both stances can be compared in the same frame.
        var (standing, _, _) = Soldier(new Vector3(-2f, 0f, 0f));
        var (crouched, body, character) = Soldier(new Vector3(2f, 0f, 0f));
        body.stance = BodyStance.Crouch;
        Host.RunSeconds(1);

        var headUp = Part(standing, Limb.Head).position.Y;
        var headDown = Part(crouched, Limb.Head).position.Y;
        Assert.InRange(headUp, 1.65f, 1.85f);
        // The crouch must take at least 25 cm off the head, and the pelvis check asks the same of
        // the hips, so bending the neck alone is not enough.
        Assert.True(headDown < headUp - 0.25f, $"crouched head at {headDown}, standing at {headUp}");
        Assert.True(Part(crouched, Limb.Pelvis).position.Y < Part(standing, Limb.Pelvis).position.Y - 0.25f);

        // A shot at the standing head height passes over the crouched head; one at the head itself hits it.
        var over = new Vector3(2f, headUp, 6f);
        // The ray may still touch another part of the character; it fails only if that part is the
        // head. The collider is read only when something was hit.
        Assert.False(Physics.Raycast(over, -Vector3.UnitZ, out var high, 12f, 1 << ShooterLayers.Character) && high.collider.GetComponent<BodyPart>()!.isHead);
        var gun = new GameObject("Gun").AddComponent<Weapon>();
        // A copy of the table's entry with no spread, so the shot flies exactly along the given
        // direction.
        gun.data = WeaponTable.Weapons[1] with { spread = 0f };
        gun.owned = true;
        gun.FillAmmo();
        var head = Part(crouched, Limb.Head).position;
        // Fired from 6 m behind the soldier, level with the lowered head.
        Assert.True(gun.Fire(head + new Vector3(0f, 0f, 6f), -Vector3.UnitZ, null).fired);
        // A hit of 25 counts 2.5 times on the head, so 62.5 comes off and 37.5 is left.
        Assert.Equal(100f - 25f * 2.5f, character.hitPoints, 1);
        Assert.Equal(Limb.Head, body.lastHitLimb);
    }

    [Fact]
    public void Aiming_raises_the_rifle_onto_the_target_and_a_shot_kicks_it_back()
    {
        var (go, body, _) = Soldier();
        var gun = body.gun!;
        Host.RunSeconds(0.5);
        // Held low, the muzzle points at the ground ahead.
        Assert.True(-gun.forward.Y > 0.2f, $"low rifle forward {gun.forward}");

        var target = new Vector3(3f, 4f, -12f);
        // High and to the right, so the rifle has to be raised and turned and cannot pass by
        // pointing straight ahead.
        body.aimAt = target;
        body.aiming = true;
        Host.RunSeconds(0.5);
        // Taken from where the rifle is now, since raising it has moved it.
        var toTarget = Vector3.Normalize(target - gun.position);
        // A dot product of 0.97 allows roughly 14 degrees between barrel and target.
        Assert.True(Vector3.Dot(gun.forward, toTarget) > 0.97f, $"rifle along {gun.forward}, target along {toTarget}");
        var head = Part(go, Limb.Head).position;
        Assert.InRange(gun.position.Y, head.Y - 0.45f, head.Y);

        // Read once the aim has settled, so that later differences come from the kick alone.
        var rest = gun.localPosition;
        body.Kick();
        Host.Frame();
        // Back towards the shooter is +Z, and one frame must already show more than 2 cm of it.
        Assert.True(gun.localPosition.Z > rest.Z + 0.02f, $"kicked {gun.localPosition}, rest {rest}");
        Host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(gun.localPosition, rest) < 0.01f);
    }

    [Fact]
    public void The_hands_stay_on_the_rifle_except_for_a_magazine_change_and_a_throw()
    {
        var (go, body, _) = Soldier();
        var weapon = body.weapon!;
        Host.RunSeconds(0.5);
        // The distance in world space between a grip point on the rifle and the hand meant to hold
        // it, worked out anew at each call.
        float Gap(Limb hand, Vector3 grip) => Vector3.Distance(body.gun!.TransformPoint(grip), Hand(go, hand));
        Assert.True(Gap(Limb.LowerArmL, Skeleton.GripL) < 0.05f, $"left hand {Gap(Limb.LowerArmL, Skeleton.GripL)} m off");
        Assert.True(Gap(Limb.LowerArmR, Skeleton.GripR) < 0.05f, $"right hand {Gap(Limb.LowerArmR, Skeleton.GripR)} m off");

        // An empty magazine and spare rounds give the reload something to do, so Reload returns
        // true.
        weapon.ammo = 0;
        weapon.reserveAmmo = 90;
        Assert.True(weapon.Reload());
        var farthest = 0f;
        // The condition doubles as a sampler: each check records the left hand's distance before
        // asking whether the reload is over. The limit of 600 frames keeps it from running on.
        Host.RunUntil(() => { farthest = MathF.Max(farthest, Gap(Limb.LowerArmL, Skeleton.GripL)); return !weapon.isReloading; }, 600);
        Assert.True(farthest > 0.12f, $"the left hand left the handguard by {farthest} m only");
        // Time for the hand to travel back to the handguard after the reload has ended.
        Host.RunSeconds(0.3);
        Assert.True(Gap(Limb.LowerArmL, Skeleton.GripL) < 0.05f);

        body.Throw();
        var highest = 0f;
        // 54 frames are 0.9 seconds, during which the highest point of the right forearm is kept.
        for (var i = 0; i < 54; i++)
        {
            Host.Frame();
            highest = MathF.Max(highest, Part(go, Limb.LowerArmR).position.Y);
        }
        Assert.True(highest > Part(go, Limb.Head).position.Y - 0.1f, $"the throwing forearm rose to {highest} only");
    }

    [Fact]
    public void A_hit_tips_the_upper_body_away_from_the_shot_and_it_recovers()
    {
        var (go, body, character) = Soldier();
        Host.RunSeconds(0.5);
        var torso = Part(go, Limb.Torso);
        // The resting direction is recorded because the torso need not be exactly upright; the
        // tilt is judged against it.
        var restUp = torso.up;
        // The damage goes to the torso part and not to the character, so the body learns which
        // limb was hit. The shot travels along +X, which is where the torso must lean.
        body.parts[(int)Limb.Torso]!.TakeDamage(new DamageInfo(5f, torso.position, new Vector3(1f, 0f, 0f), null));
        // Six frames in, the lean has to be visible; a second later it must be gone again.
        Host.RunSeconds(0.1);
        Assert.True(torso.up.X > restUp.X + 0.08f, $"torso up {torso.up}, at rest {restUp}");
        Assert.Equal(Limb.Torso, body.lastHitLimb);
        Host.RunSeconds(1);
        Assert.True(Vector3.Distance(torso.up, restUp) < 0.02f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.2f)]
    [InlineData(4.2f)]
    public void At_death_the_rag_doll_takes_over_where_the_pose_left_off_and_moving_as_it_moved(float speed)
    {
        var (go, body, character) = Soldier();
        // An aiming pose differs clearly from a limp one, so a rag doll that started from some
        // default pose would show up as a jump.
        body.aiming = true;
        body.aimAt = new Vector3(0f, 1.5f, -20f);
        go.AddComponent(new Walker { velocity = new Vector3(0f, 0f, -speed) });
        Host.RunSeconds(0.8);
        var before = new Vector3[Skeleton.Count];
        var motion = new Vector3[Skeleton.Count];
        // Position and velocity of each part are taken just before death, while the animation
        // still controls them.
        for (var i = 0; i < Skeleton.Count; i++) (before[i], motion[i]) = (Part(go, (Limb)i).position, body.parts[i]!.motion);

        // The damage is far more than the soldier's hit points. The impulse is zero so that the
        // shot adds no push and only the body's own motion carries on.
        character.TakeDamage(new DamageInfo(1000f, before[(int)Limb.Torso], -Vector3.UnitZ, null, impulse: 0f));
        Assert.True(character.isRagdoll);
        Host.Frame();
        for (var i = 0; i < Skeleton.Count; i++)
        {
            // Where the part's own motion took it in one frame, give or take the first pull of gravity and the joints.
            var off = Vector3.Distance(Part(go, (Limb)i).position, before[i] + motion[i] / 60f);
            // Allows each part 3 cm; at 4.2 m/s the walk alone covers 7 cm in a frame, so a part
            // that lost its motion would be noticed.
            Assert.True(off < 0.03f, $"{(Limb)i} jumped {off} m");
        }
        var pelvis = body.parts[(int)Limb.Pelvis]!.GetComponent<Rigidbody>()!;
        // The pelvis must carry on at walking speed along -Z, within 0.6 m/s.
        Assert.InRange(pelvis.velocity.Z, -speed - 0.6f, -speed + 0.6f);
    }

    [Fact]
    public void A_hostage_kneels_with_bound_hands_until_no_captor_stands_then_stands_up()
    {
        var hostage = ShooterTemplates.BuildHostage();
        var body = hostage.GetComponent<BodyAnimator>()!;
        // Only the captor's Character is needed, since its death is what frees the hostage.
        var (_, _, captor) = Soldier(new Vector3(4f, 0f, 0f));
        Host.RunSeconds(1);

        Assert.Equal(BodyStance.KneelBound, body.stance);
        Assert.InRange(Part(hostage, Limb.Head).position.Y, 0.9f, 1.3f);
        // The knees on the ground, the hands together behind the back.
        Assert.InRange(Part(hostage, Limb.LowerLegL).TransformPoint(new Vector3(0f, Skeleton.LowerLeg / 2f, 0f)).Y, 0f, 0.15f);
        var handL = Hand(hostage, Limb.LowerArmL);
        var handR = Hand(hostage, Limb.LowerArmR);
        Assert.True(Vector3.Distance(handL, handR) < 0.15f, $"hands {handL} and {handR}");
        // The hostage faces -Z, so behind the back means a larger z than the torso's.
        Assert.True(handL.Z > Part(hostage, Limb.Torso).position.Z + 0.05f, "the hands are not behind the back");
        Assert.Contains(hostage.GetComponentsInChildren<MeshRenderer>(), r => r.name == "Bonds");

        // Two more seconds with the captor alive show that the hostage does not get up just
        // because time passes.
        Host.RunSeconds(2);
        Assert.Equal(BodyStance.KneelBound, body.stance);
        captor.TakeDamage(new DamageInfo(1000f, Vector3.Zero, -Vector3.UnitZ, null));
        // Leaves time both to notice that no captor is standing and to rise to full height.
        Host.RunSeconds(3);
        Assert.Equal(BodyStance.Stand, body.stance);
        Assert.InRange(Part(hostage, Limb.Head).position.Y, 1.45f, 1.75f);
        Assert.DoesNotContain(hostage.GetComponentsInChildren<MeshRenderer>(), r => r.name == "Bonds");
    }
}
