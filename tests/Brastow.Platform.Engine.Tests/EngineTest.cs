
namespace Brastow.Engine.Tests;

/// <summary>Fresh engine state, a captured log and a 60 fps headless host for every test.</summary>
public abstract class EngineTest : Brastow.Testing.FreshProcessTest
{
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}
