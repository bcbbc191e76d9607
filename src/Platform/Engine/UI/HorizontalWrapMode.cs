namespace Brastow.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
