using System.Numerics;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>
/// A path on the kit's navigation grid and the bot's place along it. When to plan again differs by what the bot
/// is doing, so that stays with the caller.
/// </summary>
internal sealed class PathFollower
{
    // Presized so a run's paths never grow the list mid-fight.
    private readonly List<Vector3> _points = new(256);
    private int _index;

    /// <summary>Plans a fresh path; with none found the bot heads straight for the end.</summary>
    public void Plan(Vector3 from, Vector3 to)
    {
        if (!NavGrid.ForScene().FindPath(from, to, _points)) _points.Clear();
        _index = 0;
    }

    /// <summary>The next point to walk to, passing those within <paramref name="reached"/> metres; <paramref name="end"/> once the path is walked.</summary>
    public Vector3 Next(Vector3 me, Vector3 end, float reached)
    {
        while (_index < _points.Count && Flat(_points[_index] - me).Length() < reached) _index++;
        return _index < _points.Count ? _points[_index] : end;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
