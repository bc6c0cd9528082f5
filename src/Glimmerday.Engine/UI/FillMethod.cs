/*
 * Lists two fill directions; Horizontal is the default value, 0.
 */
namespace Glimmerday.Engine;

public enum FillMethod { Horizontal, Vertical }
