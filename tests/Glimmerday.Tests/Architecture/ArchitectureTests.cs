using Glimmerday.Engine.Core;
using Glimmerday.Tests.Architecture.Fixture.Low;

namespace Glimmerday.Tests.Architecture;

/// <summary>
/// The folders of the game and of the engine are layers: each uses only the layers below it. The rules are read
/// against the built assemblies, so a new using that runs the wrong way fails here with both types named.
/// </summary>
public class ArchitectureTests
{
    /// <summary>The game's folders, top first; the table in docs/architecture.md says why.</summary>
    public static readonly LayerRules Game = new("Glimmerday",
        new Dictionary<string, string> { ["OrbitKit"] = "OrbitKit", ["Plinth"] = "Plinth", ["Corbel"] = "Economy" },
        new Layer("start", false, "Glimmerday"),
        new Layer("scene builders", false, "Scenes"),
        new Layer("templates", false, "Prefabs"),
        new Layer("game root and states", false, "Game"),
        new Layer("story", false, "Story"),
        new Layer("dress-up and level", false, "Characters", "Match"),
        new Layer("economy and minor protection", false, "Economy", "Protection"),
        new Layer("tutorial, figures and SDK wrappers", false, "Tutorial", "Figures", "Sdk"),
        new Layer("panel framework", false, "UI"),
        new Layer("sound", false, "Audio"),
        new Layer("foundation", false, "Core", "Plinth"),
        new Layer("settings and native facade", false, "Config", "OrbitKit"));

    /// <summary>
    /// The engine's kernel is one layer: the context owns every system and every system reads the context's
    /// clock, so those folders use each other by design. What sits on the kernel is kept off it.
    /// </summary>
    public static readonly LayerRules Engine = new("Glimmerday.Engine", new Dictionary<string, string>(),
        new Layer("add-ons", false, "Skeletal", "Particles", "Native"),
        new Layer("kernel", true, "Core", "Hosting", "Async", "Platform", "Assets", "Storage", "Net", "Audio", "UI",
            "World", "Tweening", "Automation", "Rendering", "Typography"));

    [Fact]
    public void Game_folders_use_only_the_layers_below_them() =>
        AssertNone(Game.Violations(TypeReferences.Read(typeof(GameEntry).Assembly.Location)));

    [Fact]
    public void Game_folders_read_constants_only_from_the_layers_below_them()
    {
        var uses = ConstantReferences.Read(typeof(GameEntry).Assembly, Path.Combine(Core.FoundationHost.RepoRoot, "src", "Glimmerday"), typeof(GameObject).Assembly);
        // The reader does see the source: the editor's layout reads the design height this way, as it may.
        Assert.Contains(new TypeUse("Glimmerday.Prefabs.EditPanelTemplate", "Glimmerday.UI.UIPanel"), uses);
        AssertNone(Game.Violations(uses));
    }

    [Fact]
    public void The_constant_reader_sees_a_constant_the_compiler_copied_out_of_its_type()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerday-consts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Core"));
        try
        {
            // The shape of a real breach: a foundation file reading a constant of the scene builders.
            File.WriteAllText(Path.Combine(dir, "Core", "Reader.cs"),
                "namespace Glimmerday.Core;\n// Fixture.NotThis in a comment does not count\nclass Reader { float f = LayerFixture.Depth; string s = \"LayerFixture.Depth\"; }\n");
            var uses = ConstantReferences.Read(typeof(ArchitectureTests).Assembly, dir);
            Assert.Equal([new TypeUse("Glimmerday.Core.Reader", typeof(LayerFixture).FullName!)], uses);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Engine_folders_use_only_the_layers_below_them() =>
        AssertNone(Engine.Violations(TypeReferences.Read(typeof(GameObject).Assembly.Location)));

    private static void AssertNone(List<string> violations) =>
        Assert.True(violations.Count == 0, violations.Count + " uses run the wrong way:\n" + string.Join("\n", violations));

    // A small rule set of three layers, the middle one mutual.
    private static readonly LayerRules Small = new("Glimmerday", new Dictionary<string, string> { ["Corbel"] = "Economy" },
        new Layer("top", false, "Game"),
        new Layer("middle", true, "Economy", "Story"),
        new Layer("bottom", false, "Core", "Config"));

    [Theory]
    [InlineData("Glimmerday.Game.MainGameLogic", "Glimmerday.Core.PlayerSaving", null)]
    [InlineData("Glimmerday.Economy.GameSystem", "Glimmerday.Story.TaskDataMgr", null)]          // a mutual layer
    [InlineData("Corbel.IAPManager", "Glimmerday.Economy.ShopXML", null)]                         // a kept namespace
    [InlineData("Glimmerday.Economy.Deep.Inner.Thing", "Glimmerday.Core.PlayerSaving", null)]     // a subfolder counts as its folder
    [InlineData("<PrivateImplementationDetails>", "Glimmerday.Game.MainGameLogic", null)]           // made by the compiler
    [InlineData("Glimmerday.Core.CommonUtil", "Glimmerday.Game.MainGameLogic",
        "Glimmerday.Core.CommonUtil uses Glimmerday.Game.MainGameLogic: folder Core may not use folder Game (layer \"top\")")]
    [InlineData("Glimmerday.Core.CommonUtil", "Glimmerday.Config.GameSettings",
        "Glimmerday.Core.CommonUtil uses Glimmerday.Config.GameSettings: folder Core may not use folder Config (layer \"bottom\")")]
    [InlineData("Corbel.IAPManager", "Glimmerday.Game.MainGameLogic",
        "Corbel.IAPManager uses Glimmerday.Game.MainGameLogic: folder Economy may not use folder Game (layer \"top\")")]
    [InlineData("Glimmerday.Shop.Till", "Glimmerday.Core.PlayerSaving", "Glimmerday.Shop.Till is in folder Shop, which no layer lists")]
    public void The_rules_name_the_type_and_the_folder_it_may_not_use(string from, string to, string? expected)
    {
        var violations = Small.Violations([new TypeUse(from, to)]);
        if (expected == null) Assert.Empty(violations);
        else Assert.Equal([expected], violations);
    }

    [Fact]
    public void The_reader_finds_uses_that_only_method_bodies_and_compiler_made_types_hold()
    {
        var uses = TypeReferences.Read(typeof(ArchitectureTests).Assembly.Location)
            .Where(u => u.From.StartsWith(typeof(Fixture.High.Uses).Namespace!, StringComparison.Ordinal))
            .ToHashSet();
        string High(string name) => typeof(Fixture.High.Uses).Namespace + "." + name;
        string Low(string name) => typeof(Plain).Namespace + "." + name;
        Assert.Contains(new TypeUse(High("Uses"), Low("Plain")), uses);          // new, inside a lambda (a closure class)
        Assert.Contains(new TypeUse(High("Uses"), Low("Marker")), uses);         // an attribute
        Assert.Contains(new TypeUse(High("Uses"), Low("Counter")), uses);        // a static field, inside an iterator
        Assert.Contains(new TypeUse(High("Uses"), Low("Kind")), uses);           // typeof, as a generic argument
        Assert.Contains(new TypeUse(High("Uses"), Low("Holder")), uses);         // a generic method's type argument
        Assert.Contains(new TypeUse(High("Uses"), Low("Switched")), uses);       // after a switch in the same body

        // The fixture is a violation the rules must report.
        var rules = new LayerRules("Glimmerday.Tests.Architecture", new Dictionary<string, string>(),
            new Layer("low", false, "Fixture"));
        var fixtureRules = new LayerRules("Glimmerday.Tests.Architecture.Fixture", new Dictionary<string, string>(),
            new Layer("top", false, "Low"), new Layer("bottom", false, "High"));
        Assert.Empty(rules.Violations(uses));
        Assert.Contains(fixtureRules.Violations(uses), v => v.StartsWith(High("Uses") + " uses " + Low("Plain") + ": folder High may not use folder Low"));
    }
}

/// <summary>A constant for the constant reader's test to find.</summary>
public static class LayerFixture
{
    public const float Depth = 2f;
}
