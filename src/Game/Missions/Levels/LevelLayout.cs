using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>A place and a heading (degrees about the vertical axis) in a level.</summary>
public readonly record struct LevelPoint(Vector3 position, float yaw);

/// <summary>The look of a piece of geometry: one of the engine's procedural surfaces with a tint and a tiling.</summary>
public enum LevelSurface { Plain, Sand, Concrete, Crate, Metal }

/// <summary>One primitive of a level's geometry, centred on <see cref="position"/>, scaled to <see cref="size"/>.</summary>
public sealed record LevelGeometry(
    PrimitiveShape shape, LevelSurface surface, Color color, float tiling, Vector3 position, Vector3 size, Vector3 rotation, bool collide);

/// <summary>The light a level is played in: the scene's desert day unless the level asks for another.</summary>
public enum LevelSky { Day, Dawn, Dusk, Night, Dust }

/// <summary>
/// Where a level's sun (or moon) stands and how it shines, in place of its sky's own: <see cref="elevation"/>
/// degrees above the horizon, <see cref="azimuth"/> the heading it shines from (a yaw: 0 stands towards −z,
/// 90 towards −x).
/// </summary>
public sealed record LevelSun(float elevation, float azimuth, Color color, float intensity);

/// <summary>What a lamp of a level is: a light alone, a light on a post, a fire (flickering) or a vehicle's headlight.</summary>
public enum LampKind { Lamp, Post, Fire, Headlight }

/// <summary>A point light of a level: a lamp, a fire or a headlight at <see cref="position"/>, reaching <see cref="range"/> metres.</summary>
public sealed record LevelLamp(LampKind kind, Vector3 position, Color color, float range, float intensity);

/// <summary>The dressing a level can place: each kind is a small model made of primitives.</summary>
public enum PropKind { Crate, Barrel, Container, Rock, Sandbags, Tent, Palm }

/// <summary>One prop standing on the ground at <see cref="point"/>.</summary>
public sealed record LevelProp(PropKind kind, LevelPoint point, float scale);

/// <summary>
/// A story level (or the survival arena) as read from its file in content/levels: what is built, where the
/// player starts, where enemies and hostages stand, and how hard the enemies fight.
/// </summary>
public sealed record LevelLayout(
    string file,
    string name,
    float difficulty,
    LevelPoint playerSpawner,
    IReadOnlyList<LevelPoint> enemySpawners,
    IReadOnlyList<LevelPoint> hostages,
    IReadOnlyList<LevelGeometry> geometry,
    IReadOnlyList<LevelProp> props,
    LevelSky sky = LevelSky.Day,
    LevelSun? sun = null,
    IReadOnlyList<LevelLamp>? lamps = null)
{
    /// <summary>The level's lamps, fires and headlights (none when the file has no "lamps").</summary>
    public IReadOnlyList<LevelLamp> lampList => lamps ?? [];

    /// <summary>Where people stand: the player's start, the enemy spawners and the hostages.</summary>
    public IEnumerable<System.Numerics.Vector3> points =>
        enemySpawners.Concat(hostages).Prepend(playerSpawner).Select(static p => p.position);
}
