using System.Globalization;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Core;

/// <summary>
/// Every key the game keeps in the preference store, with its kind and its one default. Code reads and writes
/// saves only through these; the stored names are those of the released game and never change (players' saves
/// rely on them). A new save key is added here, and to the table in the save-key tests.
/// </summary>
public static class SaveKeys
{
    /// <summary>The idle animation a character plays until a dress-up task gives her another.</summary>
    public const string DefaultIdleAnimation = "latazhuangtai";

    // Game progress and levels.
    /// <summary>The next tile-match level; a fresh save is on level 1.</summary>
    public static readonly IntKey Level = new(PlayerPrefsKey.gameLevel, 1);
    /// <summary>The highest playable level, from the start-up document "LevelMax.db"; until it has arrived, the
    /// shipped level count.</summary>
    public static readonly IntKey MaxLevel = new(PlayerPrefsKey.MaxLevel, 200);
    public static readonly IntKey NextLevelAppear = new(PlayerPrefsKey.NextLevelAppearValue, 0);
    /// <summary>Levels started since the last interstitial.</summary>
    public static readonly IntKey AddUpLevel = new(PlayerPrefsKey.AddUpLevel, 0);
    public static readonly IntKey FreeRevive = new(PlayerPrefsKey.freeRevive, 0);
    public static readonly IntKey FirstShowRevive = new("firstShowRevive", 1);
    public static readonly TextKey MatchTutorStep = new("ZenMatchTutor", "1");
    /// <summary>The board of the level in play (JSON, see <c>BoardSave</c>); empty when no level is in play.</summary>
    public static readonly TextKey MatchBoard = new("zenMatchBoard", "");
    public static readonly TextKey HomeTutorPhase = new("TutorPhase", "1");
    /// <summary>The home hand hint shows below this level; nothing writes it.</summary>
    public static readonly IntKey HandTutor = new(PlayerPrefsKey.HandTutor, 10);
    public static readonly IntKey StoryShowIndex = new("StoryShowIndex", 1);
    /// <summary>1 from the moment a story is owed (a new character's turn, or one begun) until its last step.</summary>
    public static readonly IntKey StoryShowDue = new("StoryShowDue", 0);
    public static readonly IntKey TaskIndex = new("taskIndex", 0);
    /// <summary>Mission ids of a task phase not yet completed ({0}: the phase id); null when never saved.</summary>
    public static readonly SaveKeyFamily<ListKey<string>> PhaseRemaining = new("{0}allMission", name => new ListKey<string>(name));
    /// <summary>Mission ids of a task phase on offer now ({0}: the phase id); null when never saved.</summary>
    public static readonly SaveKeyFamily<ListKey<string>> PhaseVisible = new("{0}currentShow", name => new ListKey<string>(name));
    /// <summary>1 while a finished phase's reward box is still to be paid.</summary>
    public static readonly IntKey PhaseRewardDue = new("phaseRewardDue", 0);
    /// <summary>The id of a task paid for whose completion is not saved yet; empty when none.</summary>
    public static readonly TextKey TaskCompletionDue = new("taskCompletionDue", "");
    /// <summary>The id of a slot task paid for whose slot is not dressed yet; the task list offers its editor again.</summary>
    public static readonly TextKey SlotChoiceDue = new("slotChoiceDue", "");

    // Economy.
    /// <summary>Gold coins; with nothing stored the monetary configuration's starting balance applies (GameSystem).</summary>
    public static readonly IntKey GoldCoins = new("goldCoinsMoney", 0);
    /// <summary>Diamonds; with nothing stored the monetary configuration's starting balance applies (GameSystem).</summary>
    public static readonly IntKey Diamonds = new("diamondsMoney", 0);
    public static readonly IntKey Strength = new("strengthNum", 5);
    /// <summary>The energy clock's last save, a date-time text; empty when absent.</summary>
    public static readonly TextKey TimeOut = new(StaticTimeKey.outTimeKey, "");
    /// <summary>The end of the unlimited-energy period, a date-time text; empty when absent.</summary>
    public static readonly TextKey TimeUnlimited = new(StaticTimeKey.unlimitedTimeKey, "");
    public static readonly FloatKey CurrentTime = new(StaticTimeKey.currentTimeKey, 0f);
    /// <summary>"alreadyGet" once the first-run gift of unlimited energy was granted.</summary>
    public static readonly TextKey FirstFreeGift = new("firstFree30MinStrength", "");
    /// <summary>Prop counts as a JSON object; empty when absent (counts start as Clear = 3).</summary>
    public static readonly TextKey StageCounts = new("stageNumDic", "");
    /// <summary>1 while a subscription is active.</summary>
    public static readonly IntKey Subscription = new("sub", 0);
    /// <summary>1 once the store item ({0}: its item id or its id) was bought.</summary>
    public static readonly SaveKeyFamily<IntKey> Bought = new("{0}", name => new IntKey(name, 0));
    /// <summary>1 once a one-time item ({0}: its item id) was bought; the store then hides it.</summary>
    public static readonly SaveKeyFamily<IntKey> BoughtOnce = new("Purchase_OnlyOnce_{0}", name => new IntKey(name, 0));
    /// <summary>When a once-a-day item ({0}: its item id) was last bought, a date-time text; empty when absent.</summary>
    public static readonly SaveKeyFamily<TextKey> BoughtToday = new("Purchase_DayOnce_{0}", name => new TextKey(name, ""));
    /// <summary>Transaction ids whose grants are in the save, so a purchase reported twice is granted once; null when none.</summary>
    public static readonly ListKey<string> DeliveredPurchases = new("iapDelivered");

    /// <summary>Daily gifts claimed so far, over every week; the next claim pays day (claims mod 7) + 1.</summary>
    public static readonly IntKey DailyGiftClaims = new("dailyGiftClaims", 0);
    /// <summary>The local calendar day of the last daily gift claim, "yyyy-MM-dd"; empty when never.</summary>
    public static readonly TextKey DailyGiftLastDay = new("dailyGiftLastDay", "");
    /// <summary>The local calendar day the gift calendar last opened by itself, "yyyy-MM-dd"; empty when never.</summary>
    public static readonly TextKey DailyGiftShownDay = new("dailyGiftShownDay", "");

    // Characters and dress-up.
    public static readonly TextKey CurrentCharacter = new(PlayerPrefsKey.CurrentChararcter, "1");
    /// <summary>The character's idle animation ({0}: character).</summary>
    public static readonly SaveKeyFamily<TextKey> IdleAnimation = new(PlayerPrefsKey.CurrentCharacterAnimName, name => new TextKey(name, DefaultIdleAnimation));
    /// <summary>1 once a dress-up task opened the editor for the character ({0}: character).</summary>
    public static readonly SaveKeyFamily<IntKey> EditorOpened = new(PlayerPrefsKey.CurrentCharacterOpenChange, name => new IntKey(name, 0));
    /// <summary>1 once the slot is unlocked ({0}: slot, {1}: character).</summary>
    public static readonly SaveKeyFamily<IntKey> SlotUnlocked = new(PlayerPrefsKey.UnLockSlot, name => new IntKey(name, 0));
    /// <summary>1 once the dress-up item is unlocked ({0}: slot name and item number from 1).</summary>
    public static readonly SaveKeyFamily<IntKey> ItemUnlocked = new(PlayerPrefsKey.UnLockItem, name => new IntKey(name, 0));
    /// <summary>The image worn on the character's slot ({0}: slot bone, {1}: character); the slot's first item until another is chosen.</summary>
    public static readonly SaveKeyFamily<TextKey> SlotImage = new(PlayerPrefsKey.CurrentSlotUseName, (name, parts) => new TextKey(name, parts[0] + "1"));
    /// <summary>The item confirmed in the editor's list ({0}: slot, {1}: character); the slot's first item until another is chosen.</summary>
    public static readonly SaveKeyFamily<TextKey> EditorItem = new(PlayerPrefsKey.UICurrentSlotUseName, (name, parts) => new TextKey(name, parts[0] + "1"));
    /// <summary>The item tried on but not confirmed ({0}: slot, {1}: character); empty when none.</summary>
    public static readonly SaveKeyFamily<TextKey> EditorTrial = new(PlayerPrefsKey.UICurrentSelectName, name => new TextKey(name, ""));

    // Settings, protection and analytics.
    /// <summary>Music volume: 0.5 on, 0 off.</summary>
    public static readonly FloatKey Music = new(PlayerPrefsKey.Music_on, 0.5f);
    public static readonly IntKey Sound = new(PlayerPrefsKey.Sound_on, 1);
    public static readonly IntKey Vibrate = new(PlayerPrefsKey.Vibrate_on, 1);
    /// <summary>The install attribution result the minor-protection rules use; empty until known.</summary>
    public static readonly TextKey FcmNetwork = new("fcmNetWork", "");
    public static readonly IntKey VerifyTime = new("verifyTime", 0);
    /// <summary>The moment of the last certification attempt; empty when none was made, which the certification reads as now.</summary>
    public static readonly TextKey VerifyDate = new("verifyDate", "");
    /// <summary>−1 not certified, else the adult flag the certification returned.</summary>
    public static readonly IntKey Adult = new("Adult", -1);
    public static readonly IntKey HasTrackFirstOpen = new("HasTrackFirstOpen", 0);
    public static readonly TextKey NewUserReqTime = new("NewUser_ReqTime", "");
}

/// <summary>One save key: its stored name, kind and default.</summary>
public abstract class SaveKey
{
    protected SaveKey(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a save key needs a name", nameof(name));
        Name = name;
    }

    /// <summary>The name in the store, exactly as released games wrote it.</summary>
    public string Name { get; }

    /// <summary>What a read gives when nothing is stored (evaluated now, for defaults that depend on the moment).</summary>
    public abstract object? DefaultValue { get; }

    public bool Exists => PlayerPrefs.HasKey(Name);

    public void Delete() => PlayerPrefs.DeleteKey(Name);

    public override string ToString() => Name;
}

/// <summary>A key of one kind T, read with its default when nothing is stored.</summary>
public abstract class SaveKey<T> : SaveKey
{
    private readonly Func<T> _default;

    protected SaveKey(string name, T defaultValue) : base(name)
    {
        Default = defaultValue;
        _default = () => defaultValue;
    }

    protected SaveKey(string name, Func<T> defaultValue) : base(name)
    {
        _default = defaultValue;
        Default = default!;
    }

    /// <summary>The fixed default; for a default computed at each read see <see cref="DefaultValue"/>.</summary>
    public T Default { get; }

    public override object? DefaultValue => _default();

    protected T CurrentDefault => _default();

    public abstract T Get();

    public abstract void Set(T value);

    /// <summary>The stored value, or false when nothing is stored (for callers that treat "never saved" on its own).</summary>
    public bool TryGet(out T value)
    {
        if (!Exists)
        {
            value = CurrentDefault;
            return false;
        }
        value = Get();
        return true;
    }
}

public sealed class IntKey : SaveKey<int>
{
    public IntKey(string name, int defaultValue) : base(name, defaultValue) { }
    public override int Get() => PlayerSaving.getInteger(Name, CurrentDefault);
    public override void Set(int value) => PlayerSaving.setInteger(Name, value);
}

public sealed class FloatKey : SaveKey<float>
{
    public FloatKey(string name, float defaultValue) : base(name, defaultValue) { }
    public override float Get() => PlayerSaving.getFLoat(Name, CurrentDefault);
    public override void Set(float value) => PlayerSaving.setFloat(Name, value);

    /// <summary>Stores the value for the next flush (see <see cref="PlayerPrefs.SetFloatSoon"/>): for a value set every frame.</summary>
    public void SetSoon(float value) => PlayerPrefs.SetFloatSoon(Name, value);
}

public sealed class TextKey : SaveKey<string>
{
    public TextKey(string name, string defaultValue) : base(name, defaultValue) { }
    public TextKey(string name, Func<string> defaultValue) : base(name, defaultValue) { }
    public override string Get() => PlayerSaving.getString(Name, CurrentDefault);
    public override void Set(string value) => PlayerSaving.setString(Name, value);

    /// <summary>Stores a text given as UTF-8 bytes, allocating nothing: for a text rewritten every frame or pick.</summary>
    public void SetUtf8(ReadOnlySpan<byte> utf8) => PlayerPrefs.SetStringUtf8(Name, utf8);
}

/// <summary>A list kept as a JSON array; null when never saved, so a list saved empty can be told apart.</summary>
public sealed class ListKey<T> : SaveKey<List<T>?>
{
    public ListKey(string name) : base(name, (List<T>?)null) { }
    public override List<T>? Get() => PlayerSaving.getList<T>(Name, null);
    public override void Set(List<T>? value) => PlayerSaving.setList(Name, value ?? new List<T>());
}

/// <summary>Keys named by a pattern ("unlockSlot_{0}_character_{1}"): one key per slot, character or item.</summary>
public sealed class SaveKeyFamily<TKey> where TKey : SaveKey
{
    private readonly Func<string, object[], TKey> _make;

    public SaveKeyFamily(string pattern, Func<string, TKey> make) : this(pattern, (name, _) => make(name)) { }

    public SaveKeyFamily(string pattern, Func<string, object[], TKey> make)
    {
        Pattern = pattern;
        _make = make;
    }

    /// <summary>The stored names' pattern, {0}, {1} filled with the parts.</summary>
    public string Pattern { get; }

    public TKey Of(params object[] parts) => _make(string.Format(CultureInfo.InvariantCulture, Pattern, parts), parts);
}
