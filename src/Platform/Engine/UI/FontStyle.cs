/*
 * Sets a label's weight and slant; Text.bold accepts Bold and BoldAndItalic.
 */
namespace Brastow.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
