/*
 * Ties four resource paths to the functions that build their objects: two forms of the character
 * and two panels. Register hands over the functions without calling them, so it must run before
 * any of these paths is asked for. Both character forms carry the same Character component and
 * differ in showType and in the kind of transform.
 */
using Glimmerday.Characters;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.UI;

namespace Glimmerday.Prefabs;

/// <summary>The character objects (a scene figure for the home scene, a canvas figure for story panels) and the editor's panels.</summary>
public static class CharacterTemplate
{
    public const string Path = CharacterController.TemplatePath;
    public const string UIPath = "Prefebs/Character/UICharacter";

    public static void Register()
    {
        Resources.RegisterTemplate(Path, BuildSprite);
        Resources.RegisterTemplate(UIPath, BuildUI);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + nameof(EditPanel), EditPanelTemplate.Build);
        Resources.RegisterTemplate(UIMgr.TemplateFolder + nameof(TaskFinishDialoguePanel), TaskFinishDialoguePanelTemplate.Build);
    }

    public static GameObject BuildSprite()
    {
        var obj = new GameObject("Character");
        obj.AddComponent<Character>().showType = CharacterShowType.Sprite;
        return obj;
    }

    public static GameObject BuildUI()
    {
        // The RectTransform is asked for at creation because the next line sets its size and would
        // fail on a plain transform.
        var obj = new GameObject("UICharacter", typeof(RectTransform));
        obj.rectTransform!.sizeDelta = new System.Numerics.Vector2(900f, 1600f);
        obj.AddComponent<Character>().showType = CharacterShowType.UI;
        return obj;
    }
}
