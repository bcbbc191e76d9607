/*
 * Runs small battles between a player, soldiers and hostages and checks damage, deaths, sight
 * lines, grenades, crouching, wayfinding and the game hooks. The helpers place template instances
 * and walls, then a test moves simulated time on through Host and reads the state that results.
 * Enemy deaths reach the tests through a static hook that the constructor points at _deaths. World
 * axes matter throughout: a player walks forward along -Z, Y is up, and the ground lies at Y = 0.
 * The second class sets up its own ground and host to check that crowded soldiers spread out.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits.Tests;

/// <summary>Headless fights on a flat test yard: 60 frames a second, seeded random numbers.</summary>
public class FightTests : KitTest
{
    /// <summary>
    /// Filled only by the enemy death hook. xUnit builds a new instance of the class for each test
    /// case, so the list starts empty every time.
    /// </summary>
    private readonly List<Character> _deaths = new();

    public FightTests()
    {
        // This assigns the hook instead of adding to it, so the handler set here replaces whatever
        // was there before.
        ShooterHooks.EnemyDeath = c => _deaths.Add(c);
    }

    /// <summary>
    /// The size is the full extent around the centre: a centre at Y = 2 with a height of 4 gives a
    /// wall that stands on the ground and reaches 4 m.
    /// </summary>
    private static GameObject Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis. Tests that need a still target switch off the
    /// EnemyAI of the returned character themselves.
    /// </summary>
    private static Character Enemy(Vector3 at, float yaw = 0f)
    {
        var e = Templates.Instantiate(ShooterTemplates.Enemy)!;
        e.transform.position = at;
        e.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return e.GetComponent<Character>()!;
    }

    /// <summary>
    /// The player starts with 100 hit points, which the damage sums in these tests rely on.
    /// </summary>
    private static GameObject Player(Vector3 at)
    {
        var p = Templates.Instantiate(ShooterTemplates.Player)!;
        p.transform.position = at;
        return p;
    }

    /// <summary>A player who cannot die, at the origin, behind a long wall 6 m north that is open only at its east end.</summary>
    private static GameObject PlayerBehindLongWall()
    {
        // The wall is centred on x = -2 and 20 m wide, so it spans x = -12 to 8. Callers check for
        // X > 7 to prove that a soldier came by the east end. The huge hit points let the player
        // outlast a long chase under fire.
        var player = Player(Vector3.Zero);
        player.GetComponent<FpsPlayer>()!.maxHitPoints = 100000f;
        player.GetComponent<FpsPlayer>()!.hitPoints = 100000f;
        Wall(new Vector3(-2f, 2f, -6f), new Vector3(20f, 4f, 0.5f));
        return player;
    }

    /// <summary>Fires at the torso of <paramref name="target"/> from 6 m in front, waiting out the fire interval.</summary>
    private void ShootTorso(Weapon gun, Character target)
    {
        // The torso's position is read before the wait for the gun, so the aim is only right for a
        // target that stays put meanwhile. The round starts on the +Z side and travels towards -Z.
        // The wait's own result is dropped; a gun that never becomes ready, or is empty, shows up
        // in the assertion on the shot.
        var torso = target.bodyParts.First(p => p.name == "Torso").transform.position;
        var from = torso + new Vector3(0f, 0f, 6f);
        Host.RunUntil(() => gun.canFire, 600);
        Assert.True(gun.Fire(from, torso - from, null).fired);
    }

    /// <summary>
    /// The second number is the smallest count of hits that uses up 100 hit points. Three pistol
    /// hits leave 25 and the fourth kills; one revolver hit leaves 45 and the second kills; 110 is
    /// enough at once.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]  // pistol, 25 a hit
    [InlineData(2, 2)]  // revolver, 55 a hit
    [InlineData(10, 1)] // sniper rifle, 110 a hit
    public void A_shot_enemy_dies_after_the_right_number_of_hits_becomes_a_ragdoll_and_runs_the_hook_once(int weapon, int hits)
    {
        var enemy = Enemy(new Vector3(0f, 0f, -10f));
        // Without its AI the soldier stays where it was placed, so the torso aim holds between
        // shots.
        enemy.GetComponent<EnemyAI>()!.enabled = false;
        var died = 0;
        enemy.died += _ => died++;
        Host.Frame();
        var gun = Yard.Gun(weapon);

        // Fires one shot fewer than needed. For the sniper rifle the loop body does not run, and
        // the two checks below then see an untouched enemy.
        for (var i = 1; i < hits; i++) ShootTorso(gun, enemy);
        Assert.False(enemy.isDead);
        Assert.Empty(_deaths);
        ShootTorso(gun, enemy);

        Assert.True(enemy.isDead);
        Assert.True(enemy.isRagdoll);
        Assert.Equal(1, died);
        Assert.Equal([enemy], _deaths);
        // Death must also take the soldier off the minimap, or a corpse would still show as a
        // threat.
        Assert.DoesNotContain(MinimapMarker.All, m => m.gameObject == enemy.gameObject);
        // A kinematic body ignores forces, so every limb has to be released before physics can
        // make the body fall.
        Assert.All(enemy.bodyParts, p => Assert.False(p.GetComponent<Rigidbody>()!.isKinematic));

        // A second shot at the rag-doll pushes it but counts nothing.
        gun.FillAmmo();
        // The helper asserts that the gun fired, so the magazine is topped up first. It reads the
        // torso's position afresh, which keeps the aim on the dead body.
        ShootTorso(gun, enemy);
        Assert.Equal(1, died);
        Assert.Single(_deaths);

        // The limbs fall to the ground and stay joined.
        Host.RunSeconds(3);
        // A torso below 0.6 m means the body is down. The range on the head distance catches both
        // failures of the joints: limbs drifting apart and limbs collapsing into one another.
        var torso = enemy.bodyParts.First(p => p.name == "Torso").transform.position;
        var head = enemy.bodyParts.First(p => p.isHead).transform.position;
        Assert.True(torso.Y < 0.6f, $"torso at {torso}");
        Assert.InRange(Vector3.Distance(torso, head), 0.2f, 0.7f);
    }

    [Fact]
    public void A_head_shot_counts_more_than_a_body_shot()
    {
        // The two targets stand 4 m apart in x and the rounds travel along -Z, so neither shot can
        // touch the other soldier.
        var a = Enemy(new Vector3(-2f, 0f, -10f));
        var b = Enemy(new Vector3(2f, 0f, -10f));
        foreach (var c in new[] { a, b }) c.GetComponent<EnemyAI>()!.enabled = false;
        Host.Frame();
        var gun = Yard.Gun(1);
        ShootTorso(gun, a);
        var head = b.bodyParts.First(p => p.isHead).transform.position;
        // The same gun has just fired at the first soldier, so its fire interval must pass again
        // before the head shot.
        Host.RunUntil(() => gun.canFire, 600);
        gun.Fire(head + new Vector3(0f, 0f, 6f), -Vector3.UnitZ, null);

        Assert.Equal(75f, a.hitPoints, 1);
        // The head multiplies the damage by 2.5: 25 becomes 62.5, which leaves 37.5 against the 75
        // left by the torso hit.
        Assert.Equal(100f - 25f * 2.5f, b.hitPoints, 1);
    }

    [Fact]
    public void A_grenade_kills_the_enemies_in_its_radius_but_not_one_behind_a_wall_or_one_far_away()
    {
        // The grenade drops at about z = 0.5. From there the first two soldiers are roughly 1.6
        // and 2.1 m away, the sheltered one 4 m away behind a 3 m high wall, and the last about 12
        // m away.
        var near = Enemy(new Vector3(1.5f, 0f, 0f));
        var other = Enemy(new Vector3(-2f, 0f, 1f));
        var sheltered = Enemy(new Vector3(0f, 0f, -3.5f));
        var far = Enemy(new Vector3(12f, 0f, 0f));
        Wall(new Vector3(0f, 1.5f, -2f), new Vector3(6f, 3f, 0.4f));
        foreach (var c in new[] { near, other, sheltered, far }) c.GetComponent<EnemyAI>()!.enabled = false;
        Host.Frame();

        var g = Grenade.Throw(new Vector3(0f, 0.3f, 0.5f), new Vector3(0f, -1f, 0f), WeaponTable.Weapons[WeaponTable.GrenadeIndex], null);
        Assert.True(Host.RunUntil(() => g.exploded, 400));
        // Only one frame ran before the throw, so the clock at the explosion is practically the
        // fuse time.
        Assert.InRange(Time.time, 2.7f, 3f);

        Assert.True(near.isDead && near.isRagdoll);
        Assert.True(other.isDead);
        Assert.False(sheltered.isDead);
        // Full hit points show that the wall stops the blast entirely and does not merely weaken
        // it.
        Assert.Equal(sheltered.maxHitPoints, sheltered.hitPoints);
        Assert.False(far.isDead);
        Assert.Equal(2, _deaths.Count);
    }

    [Fact]
    public void A_thrown_grenade_flies_in_an_arc_bounces_and_comes_to_rest_before_its_fuse()
    {
        var p = Player(new Vector3(0f, 0f, 10f));
        Host.Frame();
        var set = p.GetComponentInChildren<WeaponSet>()!;
        // With exactly one grenade in stock, the first throw must empty it and the last line can
        // check that another throw is refused.
        set.grenadeWeapon!.ammo = 1;
        var thrown = 0;
        set.grenadeThrown += _ => thrown++;
        var g = set.ThrowGrenade(new Vector3(0f, 1.6f, 10f), -Vector3.UnitZ, p)!;
        // It leaves from just before the eye: drawn only once it is a throw's length away, not filling the view.
        var start = g.transform.position;
        var parts = g.gameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        Assert.DoesNotContain(parts, r => r.enabled);
        // Every renderer has to switch on within 60 frames. The distance covered by then is
        // checked next, so a grenade shown too early or too late fails.
        Assert.True(Host.RunUntil(() => parts.TrueForAll(r => r.enabled), 60));
        Assert.InRange(Vector3.Distance(start, g.transform.position), 0.8f, 2f);
        var top = 0f;
        // The condition doubles as a sampler: each time it is evaluated it keeps the greatest
        // height so far. It ends the run just past 2.5 s, before the fuse goes off, so the resting
        // place can still be read.
        Host.RunUntil(() => { top = MathF.Max(top, g.transform.position.Y); return Time.time > 2.5f; }, 400);

        Assert.True(top > 2f);
        // The throw began near z = 10 and went towards -Z, so a negative Z means that it flew
        // about 10 m or more.
        Assert.True(g.transform.position.Z < 0f);
        Assert.InRange(g.transform.position.Y, 0f, 0.2f);
        Assert.Equal(1, thrown);
        Assert.Equal(0, set.grenadeWeapon.ammo);
        // An empty stock makes the throw return null instead of a grenade.
        Assert.Null(set.ThrowGrenade(Vector3.Zero, -Vector3.UnitZ, p));
    }

    [Fact]
    public void An_enemy_with_no_line_of_sight_does_not_fire_and_one_with_it_does()
    {
        var player = Player(new Vector3(0f, 0f, 0f));
        var blocked = Enemy(new Vector3(-4f, 0f, -12f));
        var open = Enemy(new Vector3(8f, 0f, -12f));
        // The wall covers x = -8 to 0 at z = -6. The line from the blocked soldier to the player
        // crosses z = -6 at x = -2, inside the wall; the line from the open one crosses at x = 4,
        // clear of it.
        Wall(new Vector3(-4f, 2f, -6f), new Vector3(8f, 4f, 0.5f));
        var blockedAi = blocked.GetComponent<EnemyAI>()!;
        blockedAi.runSpeed = blockedAi.walkSpeed = 0f; // it may not walk round the wall here
        var openAi = open.GetComponent<EnemyAI>()!;
        // The blocked one already knows where the player is: it still must not shoot through the wall.
        Host.Frame();
        // Only the blocked soldier is told where the player is. Its silence therefore comes from
        // the missing line of sight and not from ignorance.
        blockedAi.Alert(player.transform.position, 0f);
        blockedAi.enabled = true;

        Host.RunSeconds(4.5);
        Assert.Equal(0, blockedAi.shotsFired);
        Assert.False(blockedAi.seesPlayer);

        Assert.True(openAi.shotsFired > 0);
        Assert.True(player.GetComponent<FpsPlayer>()!.hitPoints < 100f);
        // A soldier in a fight may be behind cover at the moment the run ends, so either state
        // counts as fighting.
        Assert.Contains(openAi.state, new[] { EnemyState.Combat, EnemyState.Cover });
    }

    /// <summary>
    /// The crouched case runs at a short and a long range, because the angle over the wall's edge
    /// changes with distance. The standing case is the control: same wall, same soldier, only the
    /// posture differs.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(true, 14f)]
    [InlineData(false, 14f)]
    public void A_crouched_player_behind_a_waist_high_wall_is_neither_seen_nor_hit_and_a_standing_one_is(bool crouched, float range)
    {
        var player = Player(Vector3.Zero);
        var input = new ScriptedInput();
        player.GetComponent<FpsController>()!.input = input;
        input.next.crouch = crouched;
        // The wall's top is at 1 m and its near face a little over half a metre in front of the
        // player.
        Wall(new Vector3(0f, 0.5f, -0.75f), new Vector3(4f, 1f, 0.4f));
        var ai = Enemy(new Vector3(0f, 0f, -range), yaw: 180f).GetComponent<EnemyAI>()!;
        ai.runSpeed = ai.walkSpeed = 0f; // it may not walk round the wall here
        Host.Frame();
        // The soldier is alerted in every case, so zero shots at a crouched player cannot be
        // explained by a soldier that never noticed anything.
        ai.Alert(player.transform.position, 0f);

        Host.RunSeconds(4);

        var hp = player.GetComponent<FpsPlayer>()!.hitPoints;
        // A round just over the wall's top edge passes over a crouched body and meets a standing one.
        var over = Physics.Raycast(new Vector3(0f, 1.2f, -3f), Vector3.UnitZ, out var hit, 6f, ShooterLayers.ShotMask);
        // The ray runs at 1.2 m, 0.2 m above the wall's top, from z = -3 to z = 3 and so right
        // across the player's place. A miss means that the crouched collider ends below that
        // height.
        if (crouched)
        {
            Assert.False(ai.seesPlayer);
            Assert.Equal(0, ai.shotsFired);
            Assert.Equal(100f, hp);
            Assert.False(over, $"met {(over ? hit.collider.name : "")}");
        }
        else
        {
            Assert.True(ai.seesPlayer);
            Assert.True(ai.shotsFired > 0);
            Assert.True(hp < 100f);
            // The hit is only looked at when the ray met something.
            Assert.True(over && hit.collider.gameObject == player);
        }
    }

    [Fact]
    public void A_crouched_player_under_a_low_roof_stays_down_when_crouch_is_let_go_and_stands_once_clear()
    {
        var player = Player(new Vector3(0f, 0f, 4f));
        var controller = player.GetComponent<FpsController>()!;
        var mover = player.GetComponent<CharacterMover>()!;
        var input = new ScriptedInput();
        controller.input = input;
        // A slab 1.3 m up from z = 2 to z = -2: room for a crouch, not for a standing player.
        Wall(new Vector3(0f, 1.45f, 0f), new Vector3(6f, 0.3f, 4f));
        input.next.crouch = true;
        // The forward input stays set for the whole test. After crouch is let go the player goes
        // on walking and leaves the roof without further input.
        input.next.move = new Vector2(0f, 1f);
        Host.Frame();
        // Waiting for z below 0 puts the player past the middle of the slab, so five more frames
        // later the roof is still overhead.
        Assert.True(Host.RunUntil(() => player.transform.position.Z < 0f, 60 * 4), $"walked under it: {player.transform.position}");

        input.next.crouch = false;
        Host.RunFrames(5);
        Assert.True(controller.isCrouching);
        Assert.Equal(controller.crouchHeight, mover.height);
        // The camera has to stay under the slab's lower face at 1.3 m, or the view would look
        // through the roof.
        Assert.True(controller.cameraRig!.position.Y < 1.3f);

        Assert.True(Host.RunUntil(() => !controller.isCrouching, 60 * 4), "stood up past the roof's edge");
        // The slab ends at z = -2. The upper bound asks that the body's centre is past the edge by
        // nine tenths of its radius, less 5 cm; a radius of 0.4 would give -2.31. The lower bound
        // of -2.6 asks that it stands up soon after.
        Assert.InRange(player.transform.position.Z, -2.6f, -2f - mover.radius * 0.9f + 0.05f);
        Assert.Equal(controller.standHeight, mover.height);
        // The change of height must leave the feet on the ground, neither lifting nor sinking the
        // player.
        Assert.Equal(0f, player.transform.position.Y, 2);
        // The camera is given half a second to reach standing eye height.
        Host.RunSeconds(0.5);
        Assert.True(controller.cameraRig!.position.Y > 1.6f);
    }

    [Fact]
    public void An_enemy_finds_its_way_around_a_wall_to_the_player()
    {
        var player = PlayerBehindLongWall();
        var enemy = Enemy(new Vector3(0f, 0f, -12f));
        var ai = enemy.GetComponent<EnemyAI>()!;
        Host.Frame();
        ai.Alert(player.transform.position, 0f);

        Assert.True(Host.RunUntil(() => ai.seesPlayer, 60 * 20));
        // The wall ends at x = 8, so first sight this far east shows that the soldier walked round
        // instead of seeing or passing through the wall.
        Assert.True(enemy.transform.position.X > 7f, $"came round the open end: {enemy.transform.position}");

        // The grid is also checked directly: each leg between neighbouring path points must be
        // clear, while the straight line from start to goal must not be.
        var grid = NavGrid.ForScene();
        var path = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(0f, 0f, -12f), Vector3.Zero, path));
        for (var i = 1; i < path.Count; i++) Assert.True(grid.ClearLine(path[i - 1], path[i]));
        Assert.False(grid.ClearLine(new Vector3(0f, 0f, -12f), Vector3.Zero));
    }

    [Fact]
    public void A_soldier_holds_fire_while_a_hostage_stands_in_its_line_and_fires_once_the_line_is_clear()
    {
        var player = Player(new Vector3(0f, 0f, 0f));
        var girl = Templates.Instantiate(ShooterTemplates.Hostage)!;
        // The hostage stands exactly on the line between the soldier at z = -14 and the player at
        // the origin. With its speeds at zero the soldier cannot step aside to find a free line.
        girl.transform.position = new Vector3(0f, 0f, -5f);
        var hostage = girl.GetComponent<Character>()!;
        var ai = Enemy(new Vector3(0f, 0f, -14f), yaw: 180f).GetComponent<EnemyAI>()!;
        ai.runSpeed = ai.walkSpeed = 0f;
        Host.Frame();
        ai.Alert(player.transform.position, 0f);

        Host.RunSeconds(4);
        // Sight is confirmed first, which shows that the soldier holds its fire for the hostage
        // and not because it cannot see.
        Assert.True(ai.seesPlayer);
        Assert.Equal(0, ai.shotsFired);
        Assert.False(hostage.isDead);
        Assert.Equal(100f, player.GetComponent<FpsPlayer>()!.hitPoints);

        // The new line from (0, -14) to (7, 0) passes z = -5 at x = 4.5, well clear of the hostage
        // at x = 0.
        player.transform.position = new Vector3(7f, 0f, 0f);
        Host.RunSeconds(3);
        Assert.True(ai.shotsFired > 0);
        Assert.False(hostage.isDead);
    }

    [Fact]
    public void A_hunting_soldier_that_comes_round_a_corner_takes_its_reaction_time_before_the_first_shot()
    {
        var player = PlayerBehindLongWall();
        var ai = Enemy(new Vector3(0f, 0f, -12f)).GetComponent<EnemyAI>()!;
        Host.Frame();
        ai.Alert(player.transform.position, 0f);

        Assert.True(Host.RunUntil(() => ai.seesPlayer, 60 * 20));
        var sawAt = Time.time;
        Assert.True(Host.RunUntil(() => ai.shotsFired > 0, 60 * 5));
        // The bound is half the reaction time, less 0.02 s of slack for a little over one frame.
        // With a reaction time of 0.6 s, a first shot sooner than 0.28 s after sight would fail.
        Assert.True(Time.time - sawAt >= ai.reactionTime * 0.5f - 0.02f, $"fired {Time.time - sawAt:0.000} s after seeing the player");
    }

    [Fact]
    public void Automatic_fire_holds_while_a_hostage_stands_near_the_line_behind_the_enemy_and_fires_once_she_is_clear()
    {
        ShooterSettings.autoFire = true;
        var player = Player(Vector3.Zero);
        var controller = player.GetComponent<FpsController>()!;
        // The scripted input is left untouched, so no trigger is pulled and any shot must come
        // from automatic fire.
        controller.input = new ScriptedInput();
        var enemy = Enemy(new Vector3(0f, 0f, -20f));
        enemy.GetComponent<EnemyAI>()!.enabled = false;
        var girl = Templates.Instantiate(ShooterTemplates.Hostage)!;
        // She stands 14 m behind the enemy and only 1.2 m beside the line of fire, so she is at
        // risk without covering the target.
        girl.transform.position = new Vector3(1.2f, 0f, -34f);
        var hostage = girl.GetComponent<Character>()!;
        Host.Frame();
        var gun = controller.weapons!.current!;
        var fired = 0;
        // The event passes a report, and only reports of rounds that really left the gun are
        // counted.
        gun.fired += (_, r) => { if (r.fired) fired++; };

        Host.RunSeconds(2);
        Assert.Equal(0, fired);
        Assert.False(hostage.isDead);

        girl.transform.position = new Vector3(14f, 0f, -34f);
        Host.RunSeconds(2);
        Assert.True(fired > 0);
        Assert.False(hostage.isDead);
    }

    [Fact]
    public void A_soldier_sent_after_the_player_hunts_them_down_unseen_and_one_sent_later_waits_deaf_to_shots()
    {
        var player = PlayerBehindLongWall();
        // Facing away behind the wall: it can neither see nor hear the player from there.
        var hunter = Enemy(new Vector3(0f, 0f, -12f), yaw: 180f).GetComponent<EnemyAI>()!;
        var later = Enemy(new Vector3(-6f, 0f, -14f), yaw: 180f).GetComponent<EnemyAI>()!;
        Host.Frame();
        hunter.HuntPlayer();
        later.HuntPlayer(after: 30f);

        Assert.True(Host.RunUntil(() => hunter.seesPlayer, 60 * 20));
        Assert.True(hunter.transform.position.X > 7f, $"came round the open end: {hunter.transform.position}");
        // The wait above lasts at most 20 s, so the 30 s delay cannot have run out yet and the
        // second soldier must still be idle.
        Assert.Equal(EnemyState.Idle, later.state);
        Noise.Emit(player.transform.position, 35f, player);
        Host.Frame();
        Assert.Equal(EnemyState.Idle, later.state);

        // At least 15 s of this limit remain once the delay is over, which is the time for the
        // walk round the wall.
        Assert.True(Host.RunUntil(() => later.seesPlayer, 60 * 45));
        Assert.True(later.huntsPlayer);
    }

    [Fact]
    public void A_soldier_sent_after_the_player_that_comes_upon_them_takes_its_whole_reaction_time_before_it_fires()
    {
        var player = PlayerBehindLongWall();
        var hunter = Enemy(new Vector3(0f, 0f, -12f)).GetComponent<EnemyAI>()!;
        Host.Frame();
        hunter.HuntPlayer();

        Assert.True(Host.RunUntil(() => hunter.seesPlayer, 60 * 20));
        // Shots are compared with the count at first sight, so the check covers only what happens
        // after it.
        var shots = hunter.shotsFired;
        // Nine tenths of the reaction time must pass in silence, a stricter bound than the half
        // asked of a soldier that was alerted.
        Host.RunSeconds(hunter.reactionTime * 0.9f);
        Assert.Equal(shots, hunter.shotsFired);
        Host.RunSeconds(3);
        Assert.True(hunter.shotsFired > shots);
    }

    [Fact]
    public void A_hostage_is_never_targeted_and_its_death_raises_its_event_but_not_the_enemy_hook()
    {
        var girl = Templates.Instantiate(ShooterTemplates.Hostage)!;
        girl.transform.position = new Vector3(0f, 0f, -6f);
        var enemy = Enemy(new Vector3(0f, 0f, -14f), yaw: 180f);
        var hostage = girl.GetComponent<Character>()!;
        Assert.Equal("Girl", girl.name);
        Assert.True(girl.transform.childCount > 2);
        var died = 0;
        hostage.died += _ => died++;
        Host.RunSeconds(3);
        // No player is present, so the hostage is the only other character the soldier could have
        // shot at.
        Assert.Equal(0, enemy.GetComponent<EnemyAI>()!.shotsFired);

        var gun = Yard.Gun(10);
        ShootTorso(gun, hostage);
        Assert.Equal(1, died);
        Assert.True(hostage.isRagdoll);
        // The hostage's death goes through its own event only; the hook that counts enemies must
        // not hear of it.
        Assert.Empty(_deaths);
    }

    [Fact]
    public void The_player_death_plays_the_sound_stops_the_routines_then_runs_the_hook()
    {
        var p = Player(Vector3.Zero);
        var fps = p.GetComponent<FpsPlayer>()!;
        var journal = new List<string>();
        var routine = p.GetComponent<FpsController>()!.StartCoroutine(Forever(journal));
        // The hook notes the sound and the routine at the moment it is called. That one string
        // proves the order: sound started and routine stopped before the hook ran.
        ShooterHooks.PlayerDeath = pl =>
        {
            journal.Add($"hook sound={pl.deathSound!.isPlaying} routine={(routine.IsDone ? "stopped" : "running")}");
        };
        Host.RunFrames(2);
        // Drops the ticks from the warm-up frames, so the journal holds only what happens from
        // here on.
        journal.Clear();

        fps.TakeDamage(new DamageInfo(60f, Vector3.Zero, Vector3.UnitZ, null));
        Assert.Empty(journal);
        // The first 60 left 40 hit points, so this one kills. No frame runs between the two hits,
        // hence no tick can slip in.
        fps.TakeDamage(new DamageInfo(60f, Vector3.Zero, Vector3.UnitZ, null));
        Host.RunFrames(2);

        // A single entry after two more frames also shows that the routine did not tick again
        // after the death.
        Assert.Equal(["hook sound=True routine=stopped"], journal);
        Assert.True(fps.isDead);
        // Further damage and healing must leave a dead player at exactly 0 and must not run the
        // hook a second time.
        fps.TakeDamage(new DamageInfo(60f, Vector3.Zero, Vector3.UnitZ, null));
        fps.Heal(30f);
        Assert.Equal(0f, fps.hitPoints);
        Assert.Single(journal);
        Assert.False(Input.wantsPointerCapture);
    }

    /// <summary>
    /// Adds a tick each time it is resumed and never ends by itself, so it can only be done when
    /// something stopped it.
    /// </summary>
    private static System.Collections.IEnumerator Forever(List<string> journal)
    {
        while (true)
        {
            journal.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Heal_raises_hit_points_up_to_the_maximum()
    {
        var fps = Player(Vector3.Zero).GetComponent<FpsPlayer>()!;
        fps.TakeDamage(new DamageInfo(50f, Vector3.Zero, Vector3.UnitZ, null));
        // 100 less 50 plus 30 gives 80; the second heal would give 110 and is cut to the maximum
        // of 100.
        fps.Heal(30f);
        Assert.Equal(80f, fps.hitPoints);
        fps.Heal(30f);
        Assert.Equal(100f, fps.hitPoints);
    }
}

public class SoldierCrowdTests : Brastow.Testing.FreshProcessTest
{
    [Fact]
    public void Soldiers_placed_on_one_spot_step_apart()
    {
        // The templates must be registered before one can be instantiated, and this class does not
        // derive from KitTest, so it does that and lays the ground itself.
        ShooterTemplates.Register();
        Yard.Ground(40f);
        var a = Templates.Instantiate(ShooterTemplates.Enemy)!;
        var b = Templates.Instantiate(ShooterTemplates.Enemy)!;
        b.transform.position = new Vector3(0.1f, 0f, 0f);

        new HeadlessHost().RunSeconds(2);

        var d = a.transform.position - b.transform.position;
        // Only the distance on the ground plane counts; a soldier pushed up on top of the other
        // would not pass. They start 0.1 m apart.
        Assert.True(new Vector2(d.X, d.Z).Length() > 0.7f, $"still {d} apart");
    }
}
