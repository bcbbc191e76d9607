namespace Brastow.Engine.UI;

/// <summary>An outline around the graphic on the same object, <see cref="Shadow.effectDistance"/> thick.</summary>
public sealed class Outline : Shadow
{
}
