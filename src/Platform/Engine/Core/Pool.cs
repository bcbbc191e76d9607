namespace Brastow.Engine;

/// <summary>
/// Keeps copies of an object for reuse (shots, impacts, effects), so busy scenes make no new objects per
/// shot. <see cref="Get"/> hands one out (making it when none is free); <see cref="Release"/> takes it back
/// with the components on the object itself switched off (the object stays active, which costs nothing
/// per use). Objects destroyed from outside are dropped. Main thread only.
/// </summary>
public sealed class GameObjectPool
{
    private readonly Func<GameObject> _make;
    private readonly Stack<GameObject> _free = new();
    private readonly int _max;

    public GameObjectPool(Func<GameObject> make, int prewarm = 0, int max = 256)
    {
        _make = make;
        _max = max;
        for (var i = 0; i < prewarm; i++) Release(Make());
    }

    public int FreeCount => _free.Count;

    /// <summary>Objects made so far (free or in use).</summary>
    public int Made { get; private set; }

    private GameObject Make()
    {
        Made++;
        return _make();
    }

    public GameObject Get()
    {
        while (_free.Count > 0)
        {
            var go = _free.Pop();
            if (!go.IsAlive()) continue;
            Switch(go, true);
            return go;
        }
        return Make();
    }

    private static void Switch(GameObject go, bool on)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++) list[i].enabled = on;
    }

    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        Switch(go, false);
        if (_free.Count < _max) _free.Push(go);
        else GameObject.Destroy(go);
    }
}
