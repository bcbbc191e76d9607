using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>
/// Spawns survival waves that grow by one enemy each (3, 4, 5 … by default) at random spawn nodes, pays
/// 100 + 10n cash when wave n ends and shows the wave messages. Every wait runs in game time, so a pause
/// holds the waves too. Main thread only.
/// </summary>
public sealed class MyWaveManager : Component
{
    private static MyWaveManager? _instance;

    /// <summary>The overlay shown between waves.</summary>
    public GameObject? FakeLoading;

    public GameObject[] SpawnerNodes = [];

    /// <summary>Creates one enemy; the manager places it on a node.</summary>
    public Func<GameObject?>? EnemyTemplate;

    /// <summary>At start-up the size of the first wave; during a wave, its enemies still alive.</summary>
    public int enemies = 3;

    /// <summary>The size of the next wave.</summary>
    public int totalEnemies;

    /// <summary>The number of the last wave started.</summary>
    public int waveNumber;

    /// <summary>Game time at which the next wave starts, or infinity while a wave is on (the HUD counts down to it).</summary>
    public float nextWaveAt { get; private set; } = float.PositiveInfinity;

    /// <summary>Cash the waves of this run paid.</summary>
    public int cashPaid { get; private set; }

    /// <summary>Seconds between the soldiers of wave 1 setting off after the player; each later wave sends them closer together.</summary>
    public float sendEvery = 6f;

    /// <summary>How much closer together each wave sends its soldiers, down to <see cref="sendEveryAtLeast"/>.</summary>
    public float sendEveryStep = 0.5f;

    public float sendEveryAtLeast = 2f;

    /// <summary>Metres from the player within which no soldier of a wave is made, where another node allows.</summary>
    public const float MinDistanceFromPlayer = 10f;

    /// <summary>Seconds between the soldiers of the current wave setting off.</summary>
    public float sendInterval => MathF.Max(sendEveryAtLeast, sendEvery - sendEveryStep * (waveNumber - 1));

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => _instance = null);

    public static MyWaveManager? Instance => _instance.IsAlive() ? _instance : null;

    protected override void Awake() => FakeLoading?.SetActive(false);

    protected override void Start()
    {
        Constants.sceneToLoad = PlayModes.Survival;
        _instance = this;
        SpawnerNodes = GameObject.FindGameObjectsWithTag(Tags.EnemySpawner);
        Invoke(StartWave, 5f);
        nextWaveAt = Time.time + 5f;
        totalEnemies = enemies;
    }

    /// <summary>Starts the next wave: its message, then one enemy per count at a node drawn anew for each.</summary>
    public void StartWave()
    {
        waveNumber++;
        nextWaveAt = float.PositiveInfinity;
        Say(Texts.Get("hud.wave_number") + waveNumber.ToString(CultureInfo.InvariantCulture));
        enemies = totalEnemies;
        if (enemies <= 0) return;
        if (SpawnerNodes.Length == 0)
        {
            Log.Warning($"MyWaveManager: wave {waveNumber.ToString(CultureInfo.InvariantCulture)} has no \"enemyspawner\" node to spawn at; no enemies come.");
            return;
        }
        var used = new int[SpawnerNodes.Length];
        var player = GameObject.FindWithTag(Tags.Player)?.transform.position;
        for (var i = 0; i < enemies; i++)
        {
            var n = Rng.Range(0, SpawnerNodes.Length);
            // A soldier made at the player's elbow shoots before it can be seen coming: such a node is drawn again
            // (a few times, so a player standing by every node still gets a wave).
            for (var tries = 0; tries < 8 && player is { } at && Vector3.Distance(SpawnerNodes[n].transform.position, at) < MinDistanceFromPlayer; tries++)
                n = Rng.Range(0, SpawnerNodes.Length);
            var node = SpawnerNodes[n];
            var enemy = EnemyTemplate?.Invoke();
            if (enemy == null) continue;
            enemy.transform.position = Place(node.transform.position, ref used[n]);
            enemy.transform.rotation = transform.rotation;
            // A wave is sent at the player: its soldiers come looking, one after another, rather than wait where they were made.
            enemy.GetComponent<EnemyAI>()?.HuntPlayer(i * sendInterval);
        }
    }

    /// <summary>
    /// Where the next soldier made at a node stands: the first on the node, later ones a step aside on a widening
    /// ring, each on open ground with a clear walk back to the node; a step that met a wall put soldiers inside
    /// it or beyond the arena's walls.
    /// </summary>
    private static Vector3 Place(Vector3 node, ref int made)
    {
        if (made++ == 0) return node;
        var grid = NavGrid.ForScene();
        for (var tries = 0; tries < 16; tries++, made++)
        {
            var p = node + StepAside(made - 1);
            if (grid.IsWalkable(p) && grid.ClearLine(node, p)) return p;
        }
        return node;
    }

    /// <summary>The k-th step aside from a node: two soldiers made on one spot push each other out of the world.</summary>
    private static System.Numerics.Vector3 StepAside(int k)
    {
        if (k == 0) return System.Numerics.Vector3.Zero;
        var (s, c) = MathF.SinCos(k * 2.4f);
        var r = 1.1f + 0.4f * k;
        return new System.Numerics.Vector3(c * r, 0f, s * r);
    }

    /// <summary>Counts one enemy death of the wave; the last one ends the wave, pays and schedules the next.</summary>
    public void CheckEnemiesStatus()
    {
        enemies--;
        if (enemies > 0) return;
        totalEnemies++;
        Say(Texts.Get("hud.wave") + waveNumber.ToString(CultureInfo.InvariantCulture) + Texts.Get("hud.wave_ended"));
        var pay = waveNumber * 10 + 100;
        Economy.Wallet.AddCash(pay, "survival wave " + waveNumber.ToString(CultureInfo.InvariantCulture));
        cashPaid += pay;
        StartCoroutine(BetweenWaves());
        Invoke(StartWave, 12f);
        nextWaveAt = Time.time + 12f;
    }

    private IEnumerator BetweenWaves()
    {
        yield return new WaitForSeconds(3f);
        FakeLoading?.SetActive(true);
        yield return new WaitForSeconds(2.5f);
        yield return new WaitForSeconds(2.5f);
        FakeLoading?.SetActive(false);
    }

    private void Say(string message)
    {
        HudMenuListener.Instance?.ShowDialogue(message, null, this);
    }
}
