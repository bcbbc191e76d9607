using Brastow.Engine;

namespace Ostrel;

/// <summary>Marks its object to survive scene loads, on its first frame.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}
