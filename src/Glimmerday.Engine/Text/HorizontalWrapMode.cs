/*
 * Decides whether TextLayout breaks lines at the rectangle's width or only at newlines.
 */
namespace Glimmerday.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
