using Brastow.Engine;

namespace Ostrel;

/// <summary>Camera fitting of older scenes; the desktop camera needs none.</summary>
public class AdjustCameraToScreen : Component
{
}
