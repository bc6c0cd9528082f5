using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Rendering;

public enum DrawCommandKind : byte
{
    /// <summary>A textured quad; a null texture means a flat colour.</summary>
    Quad,
    /// <summary>One already laid-out line of text, drawn from its baseline.</summary>
    Text,
    /// <summary>Intersect the scissor with <see cref="DrawCommand.Clip"/> until the matching PopClip.</summary>
    PushClip,
    PopClip,
}
