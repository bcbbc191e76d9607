using System.Runtime.CompilerServices;
using Brastow.Engine.Physics;
using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>
/// Connects the object model to the layers that follow it, once, when the engine loads: core raises its
/// changes and knows neither the UI nor the physics.
/// </summary>
internal static class EngineWiring
{
    [ModuleInitializer]
    internal static void Wire()
    {
        HierarchyChanges.ParentChanged = UiLayout.OnParentChanged;
        HierarchyChanges.ComponentAdded = PhysicsWorld.TrackComponent;
    }
}
