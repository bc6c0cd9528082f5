using Glimmerday.Characters;

namespace Glimmerday.Figures;

/// <summary>What a figure reports when one of its animations completes.</summary>
public class SpineAnimData
{
    public string animName = "";
}
