/*
 * Guards the save format in three ways. Reflection collects the definitions in SaveKeys and
 * compares name, kind and default with the Released table; a second test drives a few keys through
 * reading, writing and deleting against PlayerPrefs; a third scans the game's source text for
 * calls that bypass SaveKeys. Definitions feeds Describe, which turns a key or a key family into
 * one name and one sample key, and KindAndDefault renders that key in the notation of the table.
 * Adding, renaming or retyping a key therefore needs a matching entry in Released.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Glimmerday.Core;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Tests.Core;

/// <summary>The save keys: their stored names and defaults are those released games wrote, each defined once.</summary>
public sealed class SaveKeyTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    // Every save key: stored name (or pattern) → kind and default. Players' saves rely on the names; a change
    // here is a change of the save format.
    private static readonly Dictionary<string, string> Released = new()
    {
        ["zenMatchLevel"] = "int 1",
        ["maxLevel"] = "int 200",
        ["nextLevelAppearValue"] = "int 0",
        ["addUpLevel"] = "int 0",
        ["freeRevive"] = "int 0",
        ["firstShowRevive"] = "int 1",
        ["ZenMatchTutor"] = "text 1",
        ["zenMatchBoard"] = "text ",
        ["TutorPhase"] = "text 1",
        ["handTutor"] = "int 10",
        ["StoryShowIndex"] = "int 1",
        ["StoryShowDue"] = "int 0",
        ["taskIndex"] = "int 0",
        ["dailyGiftClaims"] = "int 0",
        ["dailyGiftLastDay"] = "text ",
        ["dailyGiftShownDay"] = "text ",
        ["{0}allMission"] = "list null",
        ["{0}currentShow"] = "list null",
        ["phaseRewardDue"] = "int 0",
        ["taskCompletionDue"] = "text ",
        ["slotChoiceDue"] = "text ",
        ["goldCoinsMoney"] = "int 0",
        ["diamondsMoney"] = "int 0",
        ["strengthNum"] = "int 5",
        ["timeOut"] = "text ",
        ["timeUnlimited"] = "text ",
        ["currentTime"] = "float 0",
        ["firstFree30MinStrength"] = "text ",
        ["stageNumDic"] = "text ",
        ["sub"] = "int 0",
        ["{0}"] = "int 0",
        ["Purchase_OnlyOnce_{0}"] = "int 0",
        ["Purchase_DayOnce_{0}"] = "text ",
        ["iapDelivered"] = "list null",
        ["currentChararcter"] = "text 1",
        ["currentCharacter_{0}_AnimName"] = "text latazhuangtai",
        ["character_{0}"] = "int 0",
        ["unlockSlot_{0}_character_{1}"] = "int 0",
        ["unlockItem_{0}"] = "int 0",
        ["slot_{0}_character_{1}_UseImageName"] = "text toushi1",
        ["uiSlot_{0}_character_{1}_UseImageName"] = "text toushi1",
        ["uiSlot_{0}_character_{1}_ImageName"] = "text ",
        ["music_on"] = "float 0.5",
        ["sound_on"] = "int 1",
        ["vibrate_on"] = "int 1",
        ["fcmNetWork"] = "text ",
        ["verifyTime"] = "int 0",
        ["verifyDate"] = "text ",
        ["Adult"] = "int -1",
        ["HasTrackFirstOpen"] = "int 0",
        ["NewUser_ReqTime"] = "text ",
    };

    /// <summary>
    /// Only public static fields are looked at, so a key exposed as a property would go unnoticed.
    /// IsLiteral drops constants, which are not key definitions, and GetValue takes null because
    /// static fields have no instance.
    /// </summary>
    private static IEnumerable<(string field, object definition)> Definitions() =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral)
            .Select(f => (f.Name, f.GetValue(null)!));

    // A family is shown by the key it makes for the slot "toushi" and the character "1".
    private static (string name, SaveKey key) Describe(object definition) => definition switch
    {
        SaveKey key => (key.Name, key),
        _ => ((string)definition.GetType().GetProperty("Pattern")!.GetValue(definition)!,
            (SaveKey)definition.GetType().GetMethod("Of")!.Invoke(definition, [new object[] { "toushi", "1" }])!),
    };

    /// <summary>
    /// Produces the text used as values in Released. Floats use the invariant culture so that 0.5
    /// never becomes "0,5". A list default other than null gives "?", and a key type not listed
    /// here gives its type name; neither form occurs in the table, so both show up as differences.
    /// </summary>
    private static string KindAndDefault(SaveKey key) => key switch
    {
        IntKey k => "int " + k.Default,
        FloatKey k => "float " + k.Default.ToString(System.Globalization.CultureInfo.InvariantCulture),
        TextKey k => "text " + k.DefaultValue,
        ListKey<string> k => "list " + (k.DefaultValue == null ? "null" : "?"),
        _ => key.GetType().Name,
    };

    [Fact]
    public void Every_save_key_is_defined_once_with_its_released_name_kind_and_default()
    {
        // The field name is carried along only for the duplicate message, which has to say which
        // fields share a stored name.
        var defined = Definitions().Select(d => (d.field, described: Describe(d.definition))).ToList();
        var twice = defined.GroupBy(d => d.described.name).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(d => d.field)));
        // Has to come before ToDictionary below, which would throw on a repeated name without
        // naming the fields.
        Assert.Empty(twice);

        var actual = defined.ToDictionary(d => d.described.name, d => KindAndDefault(d.described.key));
        // The union of both key sets catches errors in either direction: a name missing on one
        // side looks up as null there and differs from the other side's text. A new key without a
        // table entry reads "released (none)".
        var differences = Released.Keys.Union(actual.Keys)
            .Where(name => Released.GetValueOrDefault(name) != actual.GetValueOrDefault(name))
            .Select(name => $"{name}: released {Released.GetValueOrDefault(name) ?? "(none)"}, defined {actual.GetValueOrDefault(name) ?? "(none)"}");
        Assert.Empty(differences);

        // No plain key falls inside a family's names (a one-time purchase marker read as a level key, say).
        var patterns = defined.Where(d => d.described.name.Contains('{') && d.described.name != "{0}")
            .Select(d => new Regex("^" + Regex.Replace(Regex.Escape(d.described.name), @"\\\{\d\}", ".+") + "$")).ToList();
        // By now "Purchase_OnlyOnce_{0}" has become ^Purchase_OnlyOnce_.+$, as Regex.Escape puts a
        // backslash before the opening brace only. The bare "{0}" was left out because it would
        // become ^.+$ and match every plain name.
        var plain = defined.Select(d => d.described.name).Where(n => !n.Contains('{'));
        Assert.DoesNotContain(plain, n => patterns.Any(p => p.IsMatch(n)));
    }

    [Fact]
    public void A_key_reads_its_default_until_written_and_then_exactly_what_was_written_under_its_name()
    {
        Assert.Equal(1, SaveKeys.Level.Get());
        // TryGet reports false for a key never written but still fills the out value with the
        // default, here 1.
        Assert.False(SaveKeys.Level.TryGet(out var level));
        Assert.Equal(1, level);
        SaveKeys.Level.Set(7);
        // Read through PlayerPrefs with -1 as fallback, so a value saved under any other name
        // would fail here.
        Assert.Equal(7, PlayerPrefs.GetInt("zenMatchLevel", -1));
        Assert.True(SaveKeys.Level.TryGet(out level));
        Assert.Equal(7, level);

        var slot = SaveKeys.SlotImage.Of("lianyiqun", "2");
        Assert.Equal("slot_lianyiqun_character_2_UseImageName", slot.Name);
        // The default is the slot name followed by 1, not by the character, which is 2 here. The
        // table test cannot tell these apart because its sample character is itself "1".
        Assert.Equal("lianyiqun1", slot.Get());
        slot.Set("");   // stored empty is stored, not the default
        Assert.Equal("", slot.Get());
        slot.Delete();
        Assert.False(slot.Exists);

        var phase = SaveKeys.PhaseVisible.Of("phase_1_2");
        Assert.Null(phase.Get());
        phase.Set(new List<string>());
        // Null before and an empty list after: callers can tell a phase never saved from one saved
        // with nothing to show.
        Assert.Equal(new List<string>(), phase.Get());
        Assert.Equal("[]", PlayerPrefs.GetString("phase_1_2currentShow", "?"));
    }

    /// <summary>
    /// Works on source text, not on compiled code, so the repository's src folder has to be present
    /// when the test runs. A forbidden call inside a comment is reported too.
    /// </summary>
    [Fact]
    public void Game_code_reaches_the_store_only_through_the_save_keys()
    {
        // The typed keys and the generic save operations they are built on; everything else names a SaveKeys entry.
        string[] generic = ["SaveKeys.cs", "PlayerSaving.cs", "SaveJson.cs", "SaveObjDic.cs", "SaveObjFloat.cs", "SaveObjInteger.cs",
            "SaveObjList.cs", "SaveObjString.cs", "CFunc.cs", "TimerSystem.cs"];
        // Matches PlayerPrefs.GetInt( as well as PlayerSaving.getList<string>(. Case matters:
        // PlayerPrefs methods start with a capital, PlayerSaving ones with a small letter.
        // PlayerPrefs.Save( does not match and stays allowed.
        var direct = new Regex(@"\b(PlayerPrefs\.(Get|Set|HasKey|DeleteKey)|PlayerSaving\.(get|set))\w*(<[^>]*>)?\(");
        // Catches a first argument that starts as a plain or interpolated string. It applies to
        // the generic files too: they may call the store, but only with a key handed to them.
        var literal = new Regex(@"\b(PlayerPrefs|PlayerSaving|TimerSystem)\.\w+(<[^>]*>)?\(\s*(""|\$"")");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FoundationHost.RepoRoot, "src", "Glimmerday"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            // Compared by file name alone, so a listed file may move between folders without a
            // change here.
            var isGeneric = generic.Contains(Path.GetFileName(file));
            for (int i = 0; i < lines.Length; i++)
                if ((!isGeneric && direct.IsMatch(lines[i])) || literal.IsMatch(lines[i]))
                    found.Add($"{Path.GetRelativePath(FoundationHost.RepoRoot, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.Empty(found);
    }
}
