namespace Brastow.Engine;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
