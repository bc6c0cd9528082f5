/*
 * Selects how Image.Draw builds its quads; Simple stretches one over the rectangle.
 */
namespace Glimmerday.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
