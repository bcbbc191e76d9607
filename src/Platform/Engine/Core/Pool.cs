namespace Brastow.Engine;

/// <summary>
/// Keeps inactive copies of an object for reuse (shots, impacts, effects), so busy scenes make no new
/// objects per shot. <see cref="Get"/> activates one (making it when none is free); <see cref="Release"/>
/// deactivates it. Objects destroyed from outside are dropped. Main thread only.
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
            go.SetActive(true);
            return go;
        }
        var made = Make();
        made.SetActive(true);
        return made;
    }

    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        go.SetActive(false);
        if (_free.Count < _max) _free.Push(go);
        else GameObject.Destroy(go);
    }
}
