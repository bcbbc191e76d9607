namespace Brastow.Engine;

/// <summary>
/// On a component whose Start needs neither the window nor anything of the first frame (its time, input, the
/// screen's size, what other components' Start do): a host that builds the first scene while its window opens may
/// run such Starts then, before the first frame (<see cref="FrameLoop.RunEarlyStarts"/>). Otherwise, and for
/// components added later, they run in their first frame as any Start does.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StartBeforeFirstFrameAttribute : Attribute;
