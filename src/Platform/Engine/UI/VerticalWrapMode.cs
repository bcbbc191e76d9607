namespace Brastow.Engine;

public enum VerticalWrapMode { Truncate, Overflow }
