using Brastow.Engine;

namespace Ostrel;

/// <summary>Cross-promotion button of older scenes: the game offers none, so it removes its object on its first frame.</summary>
public class CrosspromoButton : Component
{
    protected override void Start() => GameObject.Destroy(gameObject);
}
