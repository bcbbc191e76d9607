/*
 * Checks what follows when a round lands: the hit event, the marker on the crosshair, the tallies
 * of the player's shooting, and the reactions of soldier, camera and corpse. The constructor
 * collects each event from the static Hits.landed into _hits. Tests place figures, fire through
 * Shoot from the +Z side, then run frames, because the marker, flinch and view change over time.
 * Who fired is told by the shooter passed to the gun and not by where the round started.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits.Tests;

/// <summary>What a hit answers with: the hit event and its kinds, the crosshair's marker, the run's counts, the soldier's flinch.</summary>
public class HitTests : KitTest
{
    private readonly List<HitLanded> _hits = new();

    public HitTests()
    {
        Hits.landed += h => _hits.Add(h);
    }

    /// <summary>
    /// With this many hit points no soldier can end a test by killing the player.
    /// </summary>
    private static GameObject Player(Vector3 at)
    {
        var p = Templates.Instantiate(ShooterTemplates.Player)!;
        p.transform.position = at;
        var health = p.GetComponent<FpsPlayer>()!;
        health.maxHitPoints = health.hitPoints = 100000f;
        return p;
    }

    /// <summary>
    /// The AI is off unless asked for, so that targets stand still under aimed shots.
    /// </summary>
    private static Character Enemy(Vector3 at, bool thinks = false)
    {
        var e = Templates.Instantiate(ShooterTemplates.Enemy)!;
        e.transform.position = at;
        e.GetComponent<EnemyAI>()!.enabled = thinks;
        return e.GetComponent<Character>()!;
    }

    /// <summary>
    /// Throws if the character has no limb of that name, so a misspelt name fails at once.
    /// </summary>
    private static Vector3 PartAt(Character c, string name) => c.bodyParts.First(p => p.name == name).transform.position;

    /// <summary>Fires <paramref name="gun"/> from 6 m behind the limb (the round travelling -Z), once it may fire.</summary>
    private ShotReport Shoot(Weapon gun, Character target, string part, GameObject? shooter)
    {
        // The limb's position is taken before the wait for the gun, so a target that walks in the
        // meantime may be missed. The report is returned unchecked, and callers judge it
        // themselves.
        var at = PartAt(target, part);
        var from = at + new Vector3(0f, 0f, 6f);
        Host.RunUntil(() => gun.canFire, 600);
        return gun.Fire(from, at - from, shooter);
    }

    /// <summary>
    /// The rows follow from 100 hit points. A pistol round takes 25 from the torso or 62.5 from the
    /// head, and both leave the soldier alive; 110 kills. A lethal head shot is reported as a kill,
    /// yet its head flag stays true.
    /// </summary>
    [Theory]
    [InlineData(1, "Torso", HitKind.Body, false)]   // pistol, 25 of 100
    [InlineData(1, "Head", HitKind.Head, true)]     // 62.5 on the head
    [InlineData(10, "Torso", HitKind.Kill, false)]  // sniper rifle, 110
    [InlineData(10, "Head", HitKind.Kill, true)]
    public void A_players_hit_raises_its_kind_once_and_lights_that_marker_for_its_time(int weapon, string part, HitKind kind, bool head)
    {
        // The player stands 30 m to the side, out of the line of fire, and is credited with the
        // shot only as its shooter.
        var player = Player(new Vector3(30f, 0f, 0f));
        var hud = ShooterHud.Create(player.GetComponent<FpsPlayer>()!);
        var enemy = Enemy(new Vector3(0f, 0f, -10f));
        Host.Frame();
        Assert.Null(hud.hitMarker);

        Assert.Equal(1, Shoot(Yard.Gun(weapon), enemy, part, player).hits);
        var hit = Assert.Single(_hits);
        Assert.Equal((kind, head, true, enemy, part), (hit.kind, hit.head, hit.byPlayer, hit.target, hit.part?.name));
        // A kill is reported once the death is done.
        Assert.Equal(kind == HitKind.Kill, enemy.isRagdoll);
        Host.Frame();
        Assert.Equal(kind, hud.hitMarker);
        // The marker may last for its own time and no longer; the extra 0.05 s is three frames of
        // slack.
        Host.RunSeconds(ShooterHud.MarkerTime(kind) + 0.05f);
        Assert.Null(hud.hitMarker);
    }

    [Fact]
    public void A_kill_outranks_a_head_shot_on_the_marker_and_another_shooters_hits_leave_it_dark()
    {
        var player = Player(new Vector3(30f, 0f, 0f));
        var hud = ShooterHud.Create(player.GetComponent<FpsPlayer>()!);
        var a = Enemy(new Vector3(0f, 0f, -10f));
        var b = Enemy(new Vector3(4f, 0f, -10f));
        Host.Frame();
        // One round comes from another soldier and one from nobody. Both raise the event, but
        // neither may light the player's marker.
        Shoot(Yard.Gun(1), b, "Torso", shooter: b.gameObject);
        Shoot(Yard.Gun(1), a, "Torso", shooter: null);
        Host.Frame();
        Assert.Null(hud.hitMarker);
        Assert.All(_hits, h => Assert.False(h.byPlayer));

        // One shotgun blast: the pellets that land after the killing one must not turn the marker back to a body hit.
        a.hitPoints = 1f;
        // One hit point is left, so the first pellet to land kills and the others strike a body
        // that is already dead.
        Shoot(Yard.Gun(6), a, "Torso", player);
        Host.Frame();
        Assert.Equal(HitKind.Kill, hud.hitMarker);
    }

    [Fact]
    public void The_combat_record_counts_pulls_hits_head_shots_and_kills_of_the_players_own_rounds()
    {
        var player = Player(new Vector3(30f, 0f, 0f));
        var record = player.GetComponent<CombatRecord>()!;
        var gun = player.GetComponentInChildren<WeaponSet>()!.weapons[1];
        // Without spread each round lands where it is aimed, so the counts are exact. The with
        // expression makes a changed copy and leaves the shared weapon data alone.
        gun.data = gun.data with { spread = 0f };
        gun.owned = true;
        var enemy = Enemy(new Vector3(0f, 0f, -10f));
        var hostage = Templates.Instantiate(ShooterTemplates.Hostage)!.GetComponent<Character>()!;
        hostage.transform.position = new Vector3(-6f, 0f, -10f);
        Host.Frame();

        Shoot(gun, enemy, "Torso", player);                       // body
        Shoot(gun, enemy, "Head", player);                        // head, 87.5 taken
        Shoot(gun, enemy, "Torso", player);                       // the kill
        Host.RunUntil(() => gun.canFire, 600);
        gun.Fire(new Vector3(0f, 30f, 0f), Vector3.UnitY, player);   // into the sky
        Shoot(gun, hostage, "Torso", player);                     // a hostage is no enemy
        Shoot(Yard.Gun(1), hostage, "Torso", shooter: null);           // not the player's round

        // Five rounds were the player's: torso, head, torso, sky and hostage. Four struck someone,
        // three of them an enemy, with one head shot and one kill (100 - 25 - 62.5 leaves 12.5,
        // less than the last 25). Accuracy is 4 / 5 = 0.8, so the hostage counts as struck there
        // but not among the hits.
        Assert.Equal((5, 4, 3, 1, 1), (record.shotsFired, record.shotsHit, record.hits, record.headShots, record.kills));
        Assert.Equal(0.8f, record.accuracy, 3);
    }

    [Fact]
    public void A_soldier_hit_again_and_again_holds_its_fire_and_fires_once_the_hits_stop()
    {
        var player = Player(Vector3.Zero);
        var hit = Enemy(new Vector3(-3f, 0f, -14f), thinks: true);
        // The second soldier is the control: it stands equally far from the player but is never
        // shot.
        var free = Enemy(new Vector3(3f, 0f, -14f), thinks: true);
        var hitAi = hit.GetComponent<EnemyAI>()!;
        var freeAi = free.GetComponent<EnemyAI>()!;
        // Enough to survive the whole series of hits.
        hit.SetHitPoints(100000f);
        var reaction = hit.GetComponent<HitReaction>()!;
        var gun = Yard.Gun(1);
        Host.RunUntil(() => hitAi.state == EnemyState.Combat && freeAi.state == EnemyState.Combat, 60 * 5);

        // Hit every 0.4 s, inside the pause each hit starts: for 4 s no round leaves it.
        var shots = hitAi.shotsFired;
        var freeShots = freeAi.shotsFired;
        // Adding 0.4 in floating point may give ten or eleven rounds of the loop, which is why the
        // count is later checked as at least ten.
        for (var t = 0f; t < 4f; t += 0.4f)
        {
            Shoot(gun, hit, "Torso", player);
            Assert.True(reaction.holdsFire);
            Assert.Equal(-Vector3.UnitZ, reaction.direction);
            Assert.Equal("Torso", reaction.part?.name);
            // Waits by the reaction's own clock, so the next hit comes 0.4 s after the last one
            // landed.
            Host.RunUntil(() => reaction.sinceHit >= 0.4f, 60);
        }
        Assert.Equal(shots, hitAi.shotsFired);
        // The other soldier's shots show that the fight was on, so the silence of the first comes
        // from the hits.
        Assert.True(freeAi.shotsFired > freeShots, "the soldier beside it fought on");
        Assert.True(reaction.count >= 10);

        Host.RunSeconds(3);
        Assert.True(hitAi.shotsFired > shots, "fires again once the hits stop");
    }

    [Fact]
    public void A_hit_staggers_a_standing_soldier_the_way_the_round_went_and_tilts_its_upper_body_then_straightens_it()
    {
        var player = Player(new Vector3(30f, 0f, 0f));
        var enemy = Enemy(new Vector3(0f, 0f, -10f), thinks: true);
        var ai = enemy.GetComponent<EnemyAI>()!;
        // With no walking or running speed, the distance measured below can only come from the
        // stagger. The AI itself stays on.
        ai.walkSpeed = ai.runSpeed = 0f;
        enemy.SetHitPoints(1000f);
        var reaction = enemy.GetComponent<HitReaction>()!;
        var torso = enemy.bodyParts.First(p => p.name == "Torso").transform;
        Host.RunFrames(10);
        var start = enemy.transform.position;
        var restUp = torso.up;

        Shoot(Yard.Gun(2), enemy, "Torso", player);
        // A tenth of a second in, the flinch is still strong and the lean can be measured; 0.6 s
        // later it must be over.
        Host.RunSeconds(0.1f);
        Assert.True(reaction.flinch > 0.3f);
        Assert.True(reaction.staggering);
        // The round went -Z: the top of the body leans that way.
        Assert.True(Vector3.Transform(Vector3.UnitY, torso.rotation).Z < -0.1f, $"leans: {torso.rotation}");
        Host.RunSeconds(0.6f);
        var moved = enemy.transform.position - start;
        // The push must follow the round along -Z by more than 8 cm, with almost no drift
        // sideways.
        Assert.True(moved.Z < -0.08f && MathF.Abs(moved.X) < 0.05f, $"pushed along the round: {moved}");
        Assert.False(reaction.staggering);
        // Upright again, give or take the breath and the aim of a posed body.
        Assert.True(Vector3.Distance(restUp, torso.up) < 0.04f, $"torso up {torso.up}, before the hit {restUp}");
    }

    [Fact]
    public void A_hit_on_the_player_jolts_the_view_up_and_away_from_the_shooter_and_it_comes_back_to_rest()
    {
        var player = Player(Vector3.Zero);
        var camera = player.GetComponentInChildren<Camera>()!.transform;
        var shooter = new GameObject("Shooter");
        shooter.transform.position = new Vector3(5f, 1f, 0f); // on the player's right
        Host.Frame();
        var rest = camera.forward;
        // The round travels along -X from a shooter at x = 5, so the hit comes from the player's
        // right.
        player.GetComponent<FpsPlayer>()!.TakeDamage(new DamageInfo(20f, Vector3.Zero, -Vector3.UnitX, shooter));
        Host.Frame();
        var kick = player.GetComponentInChildren<ViewKick>()!.kick;
        // The X part of the kick tips the view up, the Y part turns it away from the shooter.
        Assert.True(kick.X > 1f && kick.Y > 1f, $"kick {kick}");
        Assert.True(camera.forward.Y > rest.Y + 0.02f, "the view goes up");
        Host.RunSeconds(ViewKick.KickTime);
        // The kick has to be exactly zero after its time, not just small, or repeated hits would
        // leave the aim slightly off.
        Assert.Equal(Vector2.Zero, player.GetComponentInChildren<ViewKick>()!.kick);
        Assert.True(Vector3.Distance(rest, camera.forward) < 1e-4f);
    }

    /// <summary>
    /// The side chooses where the round starts: 1 puts the gun 6 m towards +Z, so the round goes
    /// -Z, and -1 mirrors that.
    /// </summary>
    [Theory]
    [InlineData(1f)]   // the round travelling -Z
    [InlineData(-1f)]  // and +Z
    public void A_killed_soldier_falls_the_way_the_killing_round_went(float side)
    {
        var player = Player(new Vector3(30f, 0f, 0f));
        var enemy = Enemy(new Vector3(0f, 0f, -10f));
        Host.Frame();
        var torso = enemy.bodyParts.First(p => p.name == "Torso");
        // The torso's place before the shot serves as the aim and as the mark from which the fall
        // is measured.
        var start = torso.transform.position;
        var from = start + new Vector3(0f, 0f, 6f * side);
        var gun = Yard.Gun(10);
        Host.RunUntil(() => gun.canFire, 600);
        gun.Fire(from, start - from, player);
        Assert.True(enemy.isRagdoll);
        Host.RunSeconds(0.5f);
        var moved = torso.transform.position - start;
        // Multiplying by the negated side makes movement along the round positive in both cases.
        // For side 1 a move of -0.3 gives 0.3 and passes; falling towards the gun gives a negative
        // number.
        Assert.True(moved.Z * -side > 0.1f, $"fell {moved}");
    }
}
