using System.Numerics;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Glimmerday.Game;
using Glimmerday.Story;

namespace Glimmerday.Characters;

/// <summary>
/// Owns the home scene's character and the name of the character the game is about; a tap on a collider of the
/// "MakeUp" layer dresses the slot it names.
/// </summary>
public class CharacterController : Behaviour
{
    public const string ObjectName = "CharacterController";
    public const string MakeUpLayerName = "MakeUp";
    public const int MakeUpLayer = 8;
    /// <summary>The figure is about 1500 units tall; this brings it to about 24 world units, three quarters of the view.</summary>
    public const float FigureScale = 0.016f;
    /// <summary>Where the character template is registered (the templates register it under this path).</summary>
    public const string TemplatePath = "Prefebs/Character/Character";

    public static string characterName = "1";

    /// <summary>
    /// The root's "created" callback at the moment a character is made (null while there is no root). The root
    /// installs this lookup, so the character code never names the root.
    /// </summary>
    public static Func<Action?> RootCreatedCallback = static () => null;

    public GameObject? characterPrefeb;
    public Character? currentCharacter;

    static CharacterController()
    {
        LayerMask.SetLayerName(MakeUpLayer, MakeUpLayerName);
    }

    /// <summary>The controller as a scene holds it: at the figure's place, with its character template.</summary>
    public static CharacterController Create(Vector3 position)
    {
        var obj = new GameObject(ObjectName);
        obj.transform.localPosition = position;
        obj.transform.localScale = new Vector3(FigureScale, FigureScale, 1f);
        var controller = obj.AddComponent<CharacterController>();
        controller.characterPrefeb = Resources.Load<GameObject>(TemplatePath);
        return controller;
    }

    protected override void Start()
    {
        characterName = SaveKeys.CurrentCharacter.Get();
        createCharacter(characterName);
    }

    public void createCharacter(string name)
    {
        if (currentCharacter != null) return;
        if (characterPrefeb == null)
        {
            Debug.LogError("CharacterController: no character template");
            return;
        }
        var obj = Instantiate(characterPrefeb, transform);
        currentCharacter = obj.GetComponent<Character>();
        if (currentCharacter == null)
        {
            Debug.LogError("CharacterController: the character template has no Character");
            return;
        }
        currentCharacter.Init(name, RootCreatedCallback());
        obj.transform.localScale = Vector3.One;
        obj.transform.localPosition = new Vector3(0f, 0f, 95f);
    }

    protected override void Update()
    {
        var input = EngineContext.Current.Input;
        if (!input.pointerPressed) return;
        // A press that a panel took is not meant for the figure behind it.
        if (EventSystem.current != null && EventSystem.current.IsPointerOverGameObject()) return;
        var camera = Camera.main;
        if (camera == null) return;
        var p = input.pointerPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(p.X, Screen.height - p.Y, 0f));
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, 100f, LayerMask.GetMask(MakeUpLayerName));
        if (!hit) return;
        var name = hit.collider!.gameObject.name;
        SelectBones(name);
        DoMakeUp(name, 1);
    }

    public Slot? SelectBones(string slotName)
    {
        var slots = currentCharacter?.GetSlots(slotName);
        if (slots == null || slots.Count == 0) return null;
        var first = slots[0];
        Debug.Log("SelectBones " + slotName + ": " + string.Join(",", first.MakeUpObjs.Select(m => m.spriteName)));
        return first;
    }

    public void DoMakeUp(string slotName, int index)
    {
        var character = currentCharacter;
        var slots = character?.GetSlots(slotName);
        if (character == null || slots == null) return;
        foreach (var slot in slots)
        {
            if (index < 0 || index >= slot.MakeUpObjs.Count) continue;
            slot.currentMakeUpObj = slot.MakeUpObjs[index];
            slot.setCurrentMakeUp();
        }
        character.Wear(slotName, index);
        OutfitRule.SaveAfterConfirm(character, slotName);
    }
}
