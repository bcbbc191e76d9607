/*
 * Checks which sound plays, from where and when, by acting on characters, guns and ground and then
 * reading the state of the sound components. Clips are compared with those ShooterSounds returns
 * for the same surface, hit or voice line, so the tests rely on it giving back the same clip for
 * the same request. Time passes only when the host runs, which lets a test look at a source right
 * after an event. AI or player control is switched off where it could disturb the measurement.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;

namespace Brastow.Kits.Tests;

/// <summary>Sounds that place the fight: steps and impacts by surface, near and far shots, the hit sounds, the heartbeat.</summary>
public class SoundTests : KitTest
{
    /// <summary>
    /// The fixture lays its own ground, as a shared yard under the feet would blur which surface a
    /// step falls on.
    /// </summary>
    public SoundTests() : base(yard: false) { }

    /// <summary>
    /// The box is 1 m high and sits half a metre lower, so its top face lies at the given centre's
    /// height.
    /// </summary>
    private static GameObject Ground(TextureKind texture, Vector3 centre, float size = 20f)
    {
        var ground = Primitive.Create(PrimitiveShape.Box, "Ground " + texture, null, new Material(new Color(0.5f, 0.5f, 0.5f), texture));
        ground.transform.position = centre + new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(size, 1f, size);
        ground.AddComponent<BoxCollider>();
        return ground;
    }

    /// <summary>Walks its mover along +X at a steady speed, pressed to the ground.</summary>
    private sealed class Walker : Component
    {
        public float speed = 2.5f;
        /// <summary>
        /// The constant downward speed keeps the mover touching the ground, and scaling by the
        /// frame time keeps the pace independent of the frame rate.
        /// </summary>
        protected override void Update() => GetComponent<CharacterMover>()!.Move(new Vector3(speed, -2f, 0f) * Time.deltaTime);
    }

    [Theory]
    [InlineData(TextureKind.Sand, ImpactSurface.Sand)]
    [InlineData(TextureKind.Concrete, ImpactSurface.Concrete)]
    [InlineData(TextureKind.None, ImpactSurface.Concrete)]
    [InlineData(TextureKind.Crate, ImpactSurface.Wood)]
    [InlineData(TextureKind.Metal, ImpactSurface.Metal)]
    public void Steps_sound_of_the_ground_they_fall_on_once_a_stride_and_never_while_standing(TextureKind texture, ImpactSurface surface)
    {
        Ground(texture, Vector3.Zero);
        var soldier = Templates.Instantiate(ShooterTemplates.Enemy)!;
        soldier.GetComponent<EnemyAI>()!.enabled = false;
        // A second of standing still first, to show that neither spawning nor settling counts as a
        // step.
        Host.RunSeconds(1f);
        var steps = soldier.GetComponent<Footsteps>()!;
        Assert.Equal(0, steps.steps);

        var walker = soldier.AddComponent<Walker>();
        Host.RunSeconds(2f);
        // 5 m at a 1.6 m stride.
        Assert.InRange(steps.steps, 3, 4);
        // The distance gives 5 / 1.6, about 3.1 strides, so a fourth step is allowed for where in
        // the stride the count began.
        Assert.Equal(surface, steps.lastSurface);
        Assert.True(steps.source!.spatial);
        var takes = Enumerable.Range(0, ShooterSounds.StepVariants).Select(i => ShooterSounds.Footstep(surface, i)).ToList();
        Assert.Contains(steps.source.clip, takes);
        // The variants must be different clips, otherwise the check above could not tell one take
        // from another.
        Assert.Equal(ShooterSounds.StepVariants, takes.Distinct().Count());

        walker.enabled = false;
        var taken = steps.steps;
        Host.RunSeconds(1f);
        Assert.Equal(taken, steps.steps);
    }

    [Fact]
    public void The_players_steps_change_with_the_ground_under_it()
    {
        Ground(TextureKind.Sand, Vector3.Zero);
        // The sand covers x from -10 to 10 and the metal from 10 to 30, so the two meet without a
        // gap.
        Ground(TextureKind.Metal, new Vector3(20f, 0f, 0f));
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        player.transform.position = new Vector3(-5f, 0f, 0f);
        Host.RunSeconds(0.5f);
        var steps = player.GetComponent<Footsteps>()!;
        Assert.False(steps.source!.spatial);
        player.GetComponent<FpsController>()!.enabled = false;
        var walker = player.AddComponent<Walker>();
        // From x = -5 at 4 m/s the player is near x = 3 after two seconds, still on sand, and near
        // 17 after another 3.5, well onto the metal.
        walker.speed = 4f;
        Host.RunSeconds(2f);
        Assert.Equal(ImpactSurface.Sand, steps.lastSurface);
        Host.RunSeconds(3.5f);
        Assert.True(player.transform.position.X > 11f);
        Assert.Equal(ImpactSurface.Metal, steps.lastSurface);
    }

    [Theory]
    [InlineData(TextureKind.Metal, ImpactSurface.Metal)]
    [InlineData(TextureKind.Crate, ImpactSurface.Wood)]
    [InlineData(TextureKind.Sand, ImpactSurface.Sand)]
    public void A_round_striking_a_surface_sounds_of_it_where_it_struck(TextureKind texture, ImpactSurface surface)
    {
        var wall = Primitive.Create(PrimitiveShape.Box, "Wall", null, new Material(new Color(0.5f, 0.5f, 0.5f), texture));
        wall.transform.position = new Vector3(0f, 1f, -10f);
        wall.AddComponent<BoxCollider>();
        var gun = Yard.Gun(1);
        // The effects must be attached before the shot, as they are what answers it with sound.
        ShotEffects.Attach(gun, ShooterSounds.Shot(gun.data));
        Host.Frame();
        gun.Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, null);
        var impacts = GameObject.FindObjectOfType<ImpactSounds>()!;
        Assert.Equal(surface, impacts.lastSurface);
        var playing = Assert.Single(impacts.gameObject.GetComponentsInChildren<AudioSource>(), s => s.isPlaying);
        Assert.Equal(ShooterSounds.Impact(surface), playing.clip);
        // The wall is a 1 m cube centred at z = -10, so a round coming from the origin meets its
        // face at z = -9.5.
        Assert.True(Vector3.Distance(playing.transform.position, new Vector3(0f, 1f, -9.5f)) < 0.1f);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(40f, true)]
    public void A_soldiers_shot_cracks_near_and_booms_dull_far_off(float distance, bool far)
    {
        // The camera tagged as the main one stands at the origin as the listener, so the soldier's
        // distance along -Z is the distance heard.
        var ear = new GameObject("Ear") { tag = "MainCamera" };
        ear.AddComponent<Camera>();
        var soldier = Templates.Instantiate(ShooterTemplates.Enemy)!;
        soldier.GetComponent<EnemyAI>()!.enabled = false;
        soldier.transform.position = new Vector3(0f, 0f, -distance);
        Host.Frame();
        var fx = soldier.GetComponentInChildren<ShotEffects>()!;
        fx.weapon!.FillAmmo();
        fx.weapon!.Fire(fx.weapon.transform.position, Vector3.UnitX, soldier);
        // Exactly one of the two sources may play. The rows of 8 m and 40 m lie on either side of
        // the switch.
        Assert.Equal(!far, fx.shotSound!.isPlaying);
        Assert.Equal(far, fx.distantShotSound!.isPlaying);
        Assert.NotEqual(fx.shotSound.clip, fx.distantShotSound.clip);
        // Near, the crack is heard louder than the far boom is at its distance.
        if (!far) Assert.True(fx.shotSound.SpatialMix(ear.transform.position, Vector3.UnitX).gain > 0.45f);
    }

    [Theory]
    [InlineData("Torso", 10f, HitKind.Body)]
    [InlineData("Head", 10f, HitKind.Head)]
    [InlineData("Torso", 500f, HitKind.Kill)]
    public void A_hit_the_player_lands_answers_with_its_own_sound(string part, float damage, HitKind kind)
    {
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        player.transform.position = new Vector3(30f, 0f, 0f);
        var soldier = Templates.Instantiate(ShooterTemplates.Enemy)!.GetComponent<Character>()!;
        soldier.GetComponent<EnemyAI>()!.enabled = false;
        Host.Frame();
        var sounds = player.GetComponent<PlayerSounds>()!;
        var limb = soldier.bodyParts.First(p => p.name == part);

        // Another shooter's hits are not the player's to hear.
        limb.TakeDamage(new DamageInfo(1f, limb.transform.position, -Vector3.UnitZ, soldier.gameObject));
        // The soldier is named as the source of that first hit, so the player's sounds must have
        // recorded nothing.
        Assert.Null(sounds.lastHit);
        limb.TakeDamage(new DamageInfo(damage, limb.transform.position, -Vector3.UnitZ, player));
        // The 500 point hit to the torso kills and must be reported as a kill, not as a body hit.
        Assert.Equal(kind, sounds.lastHit);
        Assert.True(sounds.hitSound!.isPlaying);
        Assert.Same(ShooterSounds.Hit(kind), sounds.hitSound.clip);
        Assert.Equal(3, new[] { HitKind.Body, HitKind.Head, HitKind.Kill }.Select(ShooterSounds.Hit).Distinct().Count());
        // A hit sound that matched a gun's shot would be lost among the player's own firing.
        Assert.DoesNotContain(sounds.hitSound.clip, WeaponTable.Weapons.Where(w => w.kind == WeaponKind.Gun).Select(ShooterSounds.Shot));
    }

    [Fact]
    public void The_heartbeat_beats_only_while_the_player_lives_under_25_hit_points()
    {
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        var health = player.GetComponent<FpsPlayer>()!;
        var heart = player.GetComponent<PlayerSounds>()!.heartbeat!;
        Assert.Equal(AudioBus.Voices, heart.bus);
        var seen = new List<(float hp, bool beats)>();
        // The hits bring the player from 100 to 100, 25, 24 and 23.5. Exactly 25 must stay silent,
        // so the limit is strictly below 25. The zero entry deals no damage and records the
        // healthy state.
        foreach (var hit in new[] { 0f, 75f, 1f, 0.5f })
        {
            if (hit > 0f) health.TakeDamage(new DamageInfo(hit, Vector3.Zero, Vector3.UnitX, null));
            Host.RunSeconds(0.2f);
            seen.Add((health.hitPoints, heart.isPlaying));
        }
        Assert.Equal([(100f, false), (25f, false), (24f, true), (23.5f, true)], seen);
        // Healing lifts 23.5 to 53.5 and stops the beat, the next hit leaves 13.5 and starts it
        // again, and the last one kills. Death must silence it although the hit points are under
        // the limit.
        health.Heal(30f);
        Host.Frame();
        Assert.False(heart.isPlaying);
        health.TakeDamage(new DamageInfo(40f, Vector3.Zero, Vector3.UnitX, null));
        Host.Frame();
        Assert.True(heart.isPlaying);
        health.TakeDamage(new DamageInfo(100f, Vector3.Zero, Vector3.UnitX, null));
        Host.Frame();
        Assert.True(health.isDead);
        Assert.False(heart.isPlaying);
    }
}

/// <summary>
/// Follows one soldier through alert, hits and death, reading the index of the last line spoken (-1
/// for none, 0 for the shout, 1 for the grunt, 2 for the cry) and the source's play count. The
/// steps build on each other, so their order and the time between them matter.
/// </summary>
public class SoldierVoiceTests : KitTest
{
    public SoldierVoiceTests() : base(yard: false) { }

    [Fact]
    public void A_soldier_shouts_once_when_alerted_grunts_at_most_once_a_second_when_hit_and_cries_as_he_falls()
    {
        var soldier = Templates.Instantiate(ShooterTemplates.Enemy)!;
        var ai = soldier.GetComponent<EnemyAI>()!;
        var body = soldier.GetComponent<Character>()!;
        var voice = soldier.GetComponent<SoldierVoice>()!;
        Assert.Equal((AudioBus.Voices, true), (voice.source!.bus, voice.source.spatial));
        Host.RunSeconds(0.5f);
        Assert.Equal(-1, voice.lastSaid);

        ai.Alert(new Vector3(0f, 0f, -20f));
        Host.Frame();
        Assert.Equal(0, voice.lastSaid);
        Assert.Same(ShooterSounds.SoldierVoice(0), voice.source.clip);
        // The count is kept as a baseline, since lastSaid alone could not show the same line being
        // spoken twice.
        var plays = voice.source.PlayCount;
        Host.RunSeconds(0.5f);
        Assert.Equal(plays, voice.source.PlayCount);

        var hit = new DamageInfo(10f, soldier.transform.position, Vector3.UnitX, null);
        body.TakeDamage(hit);
        body.TakeDamage(hit);
        // Two hits with no time between them give a single grunt.
        Assert.Equal((1, plays + 1), (voice.lastSaid, voice.source.PlayCount));
        // Waits just past the one-second limit, so that the next hit may be heard.
        Host.RunSeconds(1.1f);
        body.TakeDamage(hit);
        Assert.Equal(plays + 2, voice.source.PlayCount);
        // This hit lands at the same moment as the grunt before it, so the cry must not be held
        // back by the grunt's limit.
        body.TakeDamage(hit with { amount = 1000f });
        Assert.Equal(2, voice.lastSaid);
        Assert.True(voice.source.isPlaying);
        Assert.Equal(3, Enumerable.Range(0, 3).Select(ShooterSounds.SoldierVoice).Distinct().Count());
    }
}
