/*
 * Holds the character and background of a story step and, when shown, passes them to the profile
 * card, which runs finish after its own timer.
 */
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>A profile card step.</summary>
public class ProfileShowType : storyShowObject
{
    public string CharacterName;
    public string BackgroundSpriteName;

    public ProfileShowType(profileShowTypeData row)
    {
        Id = row.id;
        CharacterName = row.CharacterName;
        BackgroundSpriteName = row.BackgroundSpriteName;
    }

    public override void Show(Action<int> finish)
    {
        var panel = OpenPanel<ProfileShowPanel>("ProfileShowPanel");
        // With no card to run finish, the step must end here or the story would wait.
        if (panel == null) { finish(0); return; }
        panel.setInfo(CharacterName, BackgroundSpriteName, finish);
    }
}
