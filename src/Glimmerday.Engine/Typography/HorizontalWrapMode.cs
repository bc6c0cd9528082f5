/*
 * Picks whether TextLayout breaks lines at the width or only at newlines.
 */
namespace Glimmerday.Engine.Typography;

public enum HorizontalWrapMode { Wrap, Overflow }
