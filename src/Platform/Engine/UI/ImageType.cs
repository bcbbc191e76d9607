/*
 * Selects how an Image is drawn; only Filled makes fillAmount count.
 */
namespace Brastow.Engine;

public enum ImageType { Simple, Sliced, Filled }
