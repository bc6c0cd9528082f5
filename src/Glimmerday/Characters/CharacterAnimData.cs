namespace Glimmerday.Characters;

/// <summary>Where a character's skeleton comes from: its bundle and the skeleton asset inside it.</summary>
public class CharacterAnimData
{
    public string folderName = "";
    public string fileName = "";
}
