using System.Collections;
using System.Text.Json;
using Glimmerday.Core;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;
using Glimmerday.Figures;

namespace Glimmerday.Characters;

/// <summary>
/// A dressable character: its figure, its dress-up slots and their pictures, and its lock table. Built from three
/// bundles (figure, cloths, editor UI); the saved look goes back on when the slots are built.
/// </summary>
public class Character : Behaviour
{
    public const string IdleKeyFormat = PlayerPrefsKey.CurrentCharacterAnimName;
    public const string DefaultIdle = SaveKeys.DefaultIdleAnimation;
    public const string LockDocument = "LockItem";

    public string CharacterName = "";
    public CharacterAnimData animData = new();
    public AssetBundle? characterAssetbundle;
    public AssetBundle? characterUIAssetbundle;
    public Action? playerCreateComplete;
    public SpineObject? playerSpine;
    public Dictionary<string, List<Slot>> CharacterSlots = new();
    public Transform? boneRoot;
    public CharacterShowType showType;
    public Dictionary<string, MakeUpItemData> lockItemDict = new();

    /// <summary>The slots are built and the saved look is on.</summary>
    [NonSerialized] public bool isBuilt;
    /// <summary>A bundle could not be had: the figure, or its clothes, are missing.</summary>
    [NonSerialized] public bool loadFailed;
    /// <summary>Her figure itself did not come (offline): nothing of her shows until a later home loads it.</summary>
    [NonSerialized] public bool figureMissing;

    /// <summary>The picture index each dress-up slot shows now: -1 the skeleton's own, <see cref="Hidden"/> taken off.</summary>
    [NonSerialized] private readonly Dictionary<string, int> _wearing = new();
    public const int Hidden = -2;

    private static Sprite? _blank;
    /// <summary>An empty picture that takes a garment off while keeping the slot's place in the custom skin.</summary>
    public static Sprite Blank => _blank ??= Sprite.Create(new Texture2D(1, 1, null, "blank"), name: "blank");

    public static string IdleKey(string character) => SaveKeys.IdleAnimation.Of(character).Name;

    public static string SavedIdle(string character) => SaveKeys.IdleAnimation.Of(character).Get();

    /// <summary>The three bundles a character is built from, by the names the figure asks for them.</summary>
    public static string[] BundleNames(string name) => new[] { "character" + name + "cloths", "character" + name + "ui", "character" + name };

    /// <summary>
    /// Queues the character's bundles ahead of its first build, as the home scene does on a change of character.
    /// The clothes go by the name the figure loads ("cloths"); the server still answers the older "cloth" name.
    /// </summary>
    public static void PrefetchBundles(string name)
    {
        var downloader = DataDownLoader.instance;
        if (downloader == null)
        {
            Debug.LogError("Character " + name + ": no downloader to prefetch the bundles");
            return;
        }
        foreach (var bundle in BundleNames(name)) downloader.DownloadAssetBundle(bundle, 1, true, null);
    }

    public void Init(string name, Action? ready)
    {
        CharacterName = name;
        playerCreateComplete = ready;
        animData.folderName = "character" + name;
        animData.fileName = "huazhuang-renwu" + name + "_SkeletonData";

        var type = showType == CharacterShowType.UI ? SpineAnimType.UI : SpineAnimType.Sprite;
        var figure = new SpineObject(gameObject, type, animData.folderName, animData.fileName, SpineLoadType.AssetBundle,
            showType == CharacterShowType.UI ? OnUIFigureReady : OnSpriteFigureReady);
        figure.loadFailedAction = OnFigureFailed;
        playerSpine ??= figure;

        if (characterUIAssetbundle == null)
        {
            var downloader = DataDownLoader.instance;
            if (downloader == null) Debug.LogError("Character " + name + ": no downloader for the editor bundle");
            else downloader.DownloadAssetBundle(animData.folderName + "ui", 1, false, OnUIBundle);
        }
    }

    // One set of reading options for every lock table: the serializer builds its reading plan for a type once per
    // options object, so a new one per bundle made that plan again each time a heroine's bundle arrived.
    private static readonly JsonSerializerOptions LockTableReading = new() { IncludeFields = true };

    private void OnUIBundle(DownloadAssetBundleObj record)
    {
        if (record.state != DownloadState.finish) return;
        characterUIAssetbundle = record.asset;
        if (characterUIAssetbundle == null) return;
        var text = characterUIAssetbundle.LoadAsset<TextAsset>(LockDocument)?.text;
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            foreach (var row in JsonSerializer.Deserialize<List<MakeUpItemData?>>(text, LockTableReading) ?? new())
                if (row != null && !string.IsNullOrEmpty(row.imageName)) lockItemDict.TryAdd(row.imageName, row);
        }
        catch (JsonException e)
        {
            // Without its lock table every item is free: the player loses nothing, the shop only some sales.
            Debug.LogError("Character " + CharacterName + ": the lock table does not parse, every item counts as free: " + e.Message);
        }
    }

    private void OnSpriteFigureReady(SpineObject figure)
    {
        playerSpine = figure;
        figure.DoAnim(SavedIdle(CharacterController.characterName), true, 0f, null);
        StartCoroutine(LoadCloths());
    }

    private void OnUIFigureReady(SpineObject figure)
    {
        playerSpine = figure;
        figure.DoAnim(SavedIdle(CharacterController.characterName), false, 0f, null);
        StartCoroutine(LoadCloths());
    }

    private void OnFigureFailed(SpineObject figure)
    {
        // Without a figure nothing can be dressed, but whoever waits for the character must not wait for ever.
        loadFailed = true;
        figureMissing = true;
        Debug.LogError("Character " + CharacterName + ": the figure bundle could not be loaded; the character stays away");
        playerCreateComplete?.Invoke();
    }

    private IEnumerator LoadCloths()
    {
        if (characterAssetbundle != null) yield break;
        var downloader = DataDownLoader.instance;
        if (downloader == null) yield break;
        var record = downloader.DownloadAssetBundle(animData.folderName + "cloths", 1, false, null);
        while (record.state == DownloadState.downloading || record.state == DownloadState.idle) yield return null;
        if (record.state == DownloadState.finish && record.asset != null)
        {
            characterAssetbundle = record.asset;
        }
        else
        {
            // The figure wears its own pictures; the loose resources stand in for the bundle where they exist, and
            // the character is still reported ready so the game does not wait on a download that will not come.
            loadFailed = true;
            Debug.LogError("Character " + CharacterName + ": the clothes bundle could not be loaded; the shipped pictures are used where there are any");
        }
        createBones();
    }

    /// <summary>Builds the dress-up slots from the figure's skeleton and puts the saved look on.</summary>
    public void createBones()
    {
        CharacterSlots = new Dictionary<string, List<Slot>>();
        _wearing.Clear();
        var component = playerSpine?.SkeletonComponent;
        boneRoot = component switch
        {
            SkeletonGraphic g => g.SpawnBoneHierarchy(true, true, true),
            SkeletonRenderer r => r.SpawnBoneHierarchy(true, true, true),
            _ => null,
        };
        var skeleton = component?.Skeleton;
        if (skeleton != null)
        {
            foreach (var skeletonSlot in skeleton.Slots)
            {
                var name = skeletonSlot.Data.Name;
                if (!name.Contains("huan", StringComparison.Ordinal)) continue;
                var boneName = Before(name, '_');
                var slot = new Slot { CharacaterName = CharacterName, boneName = boneName, characterSlotName = Before(boneName, '-') };
                var saved = slot.getCurrentMakeUp();
                for (int n = 1; ; n++)
                {
                    var picture = new MakeUpObj(boneName + n, boneName, characterAssetbundle, playerSpine);
                    if (picture.showSp == null) break;
                    if (saved == picture.spriteName)
                    {
                        slot.currentMakeUpObj = picture;
                        picture.DoMakeUp();
                        _wearing[slot.characterSlotName] = n - 1;
                    }
                    slot.MakeUpObjs.Add(picture);
                }
                if (saved.Length > 0 && slot.currentMakeUpObj == null)
                    Debug.LogError("Character " + CharacterName + ": saved picture " + saved + " of " + boneName + " no longer exists; its own picture stays");
                if (!CharacterSlots.TryGetValue(slot.characterSlotName, out var list)) CharacterSlots[slot.characterSlotName] = list = new List<Slot>();
                list.Add(slot);
            }
        }
        if (OutfitRule.SavedIndex(this, OutfitRule.Dress) >= 1) OutfitRule.TakeOffUnderDress(this);
        isBuilt = true;
        playerCreateComplete?.Invoke();
    }

    private static string Before(string text, char mark)
    {
        int i = text.IndexOf(mark);
        return i < 0 ? text : text.Substring(0, i);
    }

    public MakeUpItemData? GetItemData(string imageName) => lockItemDict.TryGetValue(imageName, out var row) ? row : null;

    public void ChangeMakeUp(Slot slot) { }

    public List<Slot>? GetSlots(string slotName) => CharacterSlots.TryGetValue(slotName, out var list) ? list : null;

    /// <summary>The picture index the dress-up slot shows now; -1 for the skeleton's own picture.</summary>
    public int Wearing(string slotName) => _wearing.TryGetValue(slotName, out var i) ? i : -1;

    /// <summary>Puts picture <paramref name="index"/> on every skeleton slot of the dress-up slot, unsaved, with the outfit rule.</summary>
    public void Wear(string slotName, int index)
    {
        PutOn(slotName, index);
        OutfitRule.AfterWear(this, slotName, index);
    }

    /// <summary>Puts a picture on without the outfit rule: the rule itself and the saved look use it.</summary>
    internal void PutOn(string slotName, int index)
    {
        var slots = GetSlots(slotName);
        if (slots == null) return;
        foreach (var slot in slots)
            if (index >= 0 && index < slot.MakeUpObjs.Count) slot.MakeUpObjs[index].DoMakeUp();
        _wearing[slotName] = index;
    }

    internal void TakeOff(string slotName)
    {
        var slots = GetSlots(slotName);
        if (slots == null || playerSpine == null) return;
        foreach (var slot in slots) playerSpine.ChangeSkin(slot.boneName + Slot.Marker, Blank);
        _wearing[slotName] = Hidden;
    }

    /// <summary>Puts the saved look of one dress-up slot back; a slot without a saved picture wears picture 1.</summary>
    internal void PutSavedOn(string slotName)
    {
        var slots = GetSlots(slotName);
        if (slots == null) return;
        int shown = 0;
        for (int s = 0; s < slots.Count; s++)
        {
            var slot = slots[s];
            var saved = SaveKeys.SlotImage.Of(slot.boneName, CharacterName).Get();
            for (int i = 0; i < slot.MakeUpObjs.Count; i++)
            {
                if (slot.MakeUpObjs[i].spriteName != saved) continue;
                slot.MakeUpObjs[i].DoMakeUp();
                if (s == 0) shown = i;
            }
        }
        _wearing[slotName] = shown;
    }
}
