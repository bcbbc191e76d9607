namespace Brastow.Engine;

public enum FillMethod { Horizontal, Vertical, Radial360 }
