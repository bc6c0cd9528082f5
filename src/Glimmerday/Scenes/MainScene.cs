using System.Numerics;
using Glimmerday.Characters;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;
using Glimmerday.Game;

namespace Glimmerday.Scenes;

/// <summary>The "MainScene" scene: the camera, the home background, the show background and the character.</summary>
public static class MainScene
{
    public const string Name = "MainScene";
    /// <summary>The figure stands with her feet here; at the camera's size her head clears the top bar.</summary>
    public static readonly Vector3 CharacterPosition = new(0f, -13f, 0f);

    public static void Build(Scene scene)
    {
        SceneCamera.Create();
        // The current character's room from the first frame (the scene is built before her controller starts).
        Background("BG", MainSceneState.RoomOf(SaveKeys.CurrentCharacter.Get()), -20, true);
        Background("Show_BG", Resources.Load<Sprite>("Background/ShowBG"), -10, false);
        CharacterController.Create(CharacterPosition);
    }

    private static void Background(string name, Sprite? sprite, int order, bool active)
    {
        var obj = new GameObject(name);
        obj.transform.localPosition = new Vector3(0f, 0f, 100f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        BackgroundFit.Add(obj, order - 1);
        obj.SetActive(active);
    }
}
