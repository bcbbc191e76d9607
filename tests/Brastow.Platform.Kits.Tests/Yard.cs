using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits.Tests;

/// <summary>The flat square of ground the kit's tests stand their player and soldiers on, its top at y = 0.</summary>
internal static class Yard
{
    public static GameObject Ground(float size = 80f)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(size, 1f, size);
        ground.AddComponent<BoxCollider>();
        return ground;
    }
}
