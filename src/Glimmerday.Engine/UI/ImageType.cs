/*
 * Selects the path Image.Draw takes when no hole is cut.
 */
namespace Glimmerday.Engine;

public enum ImageType { Simple, Sliced, Filled }
