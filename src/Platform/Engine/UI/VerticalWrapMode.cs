/*
 * Two choices for vertical text overflow; an unset field means Truncate, zero.
 */
namespace Brastow.Engine.UI;

public enum VerticalWrapMode { Truncate, Overflow }
