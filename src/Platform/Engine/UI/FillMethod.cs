/*
 * Picks the axis Image.FilledRect cuts along; Radial360 leaves the rectangle whole.
 */
namespace Brastow.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
