/*
 * Selects a label's horizontal overflow; Wrap, value zero, is Text's default.
 */
namespace Brastow.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
