using System.Reflection;
using System.Text.RegularExpressions;
using Glimmerday.Config;
using Glimmerday.Engine.Native;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Core;

namespace Glimmerday.Tests.Sdk;

/// <summary>
/// The game and the desktop SDK see each other only through names: the native classes and methods the game opens
/// and the SDK answers, and the settings both read. Each side keeps its own copy, so this compares them.
/// </summary>
public class SharedNameTests
{
    private static readonly Assembly Game = typeof(GameSettings).Assembly;
    private static readonly Assembly Sdk = typeof(DesktopPlatformSdk).Assembly;

    private static IEnumerable<(string owner, string field, string value)> Constants(Assembly assembly) =>
        assembly.GetTypes().SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (t.Name, f.Name, (string)f.GetRawConstantValue()!)));

    // A native class is named by its Java-style full name; the package name setting's default is not a class.
    private static HashSet<string> ClassNames(Assembly assembly) =>
        Constants(assembly).Where(c => c.value.StartsWith("com.", StringComparison.Ordinal) && c.field.Contains("Class"))
            .Select(c => c.value).ToHashSet();

    [Fact]
    public void Every_native_class_the_game_opens_is_one_the_desktop_sdk_registers_and_no_other()
    {
        var opened = ClassNames(Game);
        var answered = ClassNames(Sdk);
        Assert.NotEmpty(opened);
        Assert.Empty(opened.Except(answered).Select(c => "opened by the game only: " + c)
            .Concat(answered.Except(opened).Select(c => "answered by the SDK only: " + c)));

        DesktopPlatformSdk.Register();
        Assert.All(opened, c => Assert.True(NativeRegistry.IsRegistered(c), c + " is not registered"));
    }

    [Fact]
    public void Every_native_method_the_game_calls_by_name_is_a_public_member_of_the_desktop_sdk()
    {
        // The calls of the bridge and of the game's own wrappers around it: Call, CallStatic, GetStatic, Tell, Ask.
        var call = new Regex(@"\b(\w*Call\w*|\w*Static\w*|Tell|Ask)(<[^>()]*>)?\(\s*""(?<name>\w+)""");
        var called = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FoundationHost.RepoRoot, "src", "Glimmerday", "Sdk"), "*.cs"))
            foreach (System.Text.RegularExpressions.Match m in call.Matches(File.ReadAllText(file)))
                called.TryAdd(m.Groups["name"].Value, Path.GetFileName(file));
        Assert.True(called.Count > 40, $"only {called.Count} native calls found: the pattern no longer matches the bridge");

        var members = Sdk.GetTypes().Where(t => t.IsPublic)
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(called.Where(c => !members.Contains(c.Key)).Select(c => $"{c.Value} calls {c.Key}, which the SDK does not answer"));
    }

    [Fact]
    public void Every_setting_the_sdk_reads_is_a_game_setting_with_the_same_default()
    {
        var sdkNames = Constants(Sdk).Where(c => c.owner is nameof(DesktopSdkSettings) or nameof(DesktopDeviceSettings)).Select(c => c.value).ToHashSet();
        Assert.Equal(sdkNames.Order(), DesktopSdkSettings.Defaults.Keys.Order());
        var differences = DesktopSdkSettings.Defaults
            .Where(d => !GameSettings.Defaults.TryGetValue(d.Key, out var game) || game != d.Value)
            .Select(d => $"{d.Key}: the SDK's default \"{d.Value}\", the game's " +
                (GameSettings.Defaults.TryGetValue(d.Key, out var g) ? $"\"{g}\"" : "(not a game setting)"));
        Assert.Empty(differences);
    }
}
