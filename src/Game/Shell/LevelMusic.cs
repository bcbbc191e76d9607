using Brastow.Engine;
using Brastow.Kits;

namespace Brastow.Game.Shell;

/// <summary>
/// The music of a level or survival run: a calm loop while no soldier knows of the player, crossfading to a
/// combat loop as soon as one is alerted, and back once every soldier has been calm for a while. Both play on
/// the music bus and pause while an ad runs. Main thread only; ends with its scene.
/// </summary>
public sealed class LevelMusic : Component
{
    public const float CalmVolume = 0.55f;
    public const float CombatVolume = 0.5f;

    /// <summary>Seconds the combat music holds after the last alerted soldier.</summary>
    public float holdSeconds = 8f;
    public float riseSeconds = 1.2f;
    public float fallSeconds = 4f;

    public AudioSource? calm;
    public AudioSource? combat;

    /// <summary>0 calm to 1 combat.</summary>
    public float intensity { get; private set; }

    /// <summary>Soldiers are alerted now or were within the hold.</summary>
    public bool inCombat { get; private set; }

    private float _combatUntil = float.NegativeInfinity;

    /// <summary>The level's sound: its music and its air, on one object of the scene (made once per scene).</summary>
    public static GameObject Begin()
    {
        if (GameObject.FindObjectOfType<LevelMusic>() is { } playing) return playing.gameObject;
        var go = new GameObject("LevelSound");
        go.AddComponent<LevelMusic>();
        go.AddComponent<LevelAmbience>();
        return go;
    }

    protected override void Awake()
    {
        calm = Loop("CalmMusic", SoundBank.CalmMusic());
        combat = Loop("CombatMusic", SoundBank.CombatMusic());
        Apply();
    }

    private AudioSource Loop(string name, AudioClip clip)
    {
        var s = new GameObject(name, gameObject).AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.bus = AudioBus.Music;
        // Held while an ad runs, as the menu music is.
        s.gameObject.AddComponent<Ostrel.PauseMusic>();
        return s;
    }

    protected override void Start()
    {
        calm?.Play();
        combat?.Play();
    }

    protected override void Update()
    {
        if (AnyAlerted()) _combatUntil = Time.time + holdSeconds;
        var now = Time.time < _combatUntil;
        if (now != inCombat)
        {
            inCombat = now;
            Log.Info(now ? "Music: combat." : "Music: calm.");
        }
        var step = Time.deltaTime / (inCombat ? riseSeconds : fallSeconds);
        intensity = inCombat ? MathF.Min(1f, intensity + step) : MathF.Max(0f, intensity - step);
        Apply();
    }

    private void Apply()
    {
        // An equal-power crossfade keeps the loudness steady through the change.
        var a = intensity * MathF.PI / 2f;
        if (calm != null) calm.volume = CalmVolume * MathF.Cos(a);
        if (combat != null) combat.volume = CombatVolume * MathF.Sin(a);
    }

    protected override void OnDestroy()
    {
        calm?.Stop();
        combat?.Stop();
    }

    /// <summary>A soldier that has noticed the player (alerted, fighting, in cover or hunting).</summary>
    public static bool AnyAlerted()
    {
        var all = EnemyAI.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].state is EnemyState.Alerted or EnemyState.Combat or EnemyState.Cover or EnemyState.Hunt) return true;
        return false;
    }
}
