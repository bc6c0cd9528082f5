using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Prefabs;
using Glimmerday.UI;

namespace Glimmerday.Story;

/// <summary>
/// Draws a story character on a UI object: the character's skeleton from its bundle, playing the idle saved for it.
/// The story panels call only this, so the figure's source can change without touching them.
/// </summary>
public static class StoryFigure
{
    public const string IdleKeyFormat = PlayerPrefsKey.CurrentCharacterAnimName;
    public const string DefaultIdle = SaveKeys.DefaultIdleAnimation;

    /// <summary>The character in her saved look on <paramref name="host"/>; <paramref name="ready"/> gets her once she is dressed.</summary>
    public static void Build(GameObject host, string characterName, Action<Character> ready)
    {
        var character = host.AddComponent<Character>();
        character.showType = CharacterShowType.UI;
        character.Init(characterName, () =>
        {
            if (character.loadFailed && character.playerSpine is not { IsReady: true })
            {
                Debug.LogError("Story: no figure for character " + characterName);
                return;
            }
            ready(character);
        });
    }

    /// <summary>
    /// An empty figure object in the place of <paramref name="host"/>: a host that has started a figure (finished or
    /// cut off when its window was hidden) cannot take a second one.
    /// </summary>
    public static GameObject Replace(GameObject host)
    {
        var rect = host.rectTransform!;
        var fresh = PanelBuilder.Node(host.name, host.transform.parent!.gameObject, rect.anchoredPosition, rect.sizeDelta);
        fresh.transform.SetSiblingIndex(host.transform.GetSiblingIndex());
        fresh.transform.localScale = Vector3.Zero;
        EngineObject.Destroy(host);
        return fresh;
    }

    public static bool Started(GameObject host) => host.GetComponent<Character>() != null;

    public static string SavedIdle(string characterName) =>
        SaveKeys.IdleAnimation.Of(characterName).Get();
}
