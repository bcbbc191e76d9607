namespace Brastow.Engine.UI;

/// <summary>Look of an image drawn without a sprite (or under one that the renderer does not know).</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle }
