using System.Reflection;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Tests.Game;
using Glimmerday.UI;

namespace Glimmerday.Tests.UI;

/// <summary>A template's button calls its panel's method by name; a misspelt name would leave the button dead.</summary>
public class ButtonBindingTests
{
    [Fact]
    public void Every_binding_of_every_template_names_a_public_method_of_the_panel_that_wires_it()
    {
        using var game = new GameTestHost();
        var templates = Resources.LoadAll<GameObject>("");
        Assert.Contains(templates, t => t.GetComponent<SettingPanel>() != null);

        var checkedCount = 0;
        var dead = new List<string>();
        foreach (var template in templates)
        {
            foreach (var binding in template.GetComponentsInChildren<ButtonBinding>(true))
            {
                checkedCount++;
                // The nearest panel wires its own buttons; outside any panel the template's root behaviour does.
                var owners = NearestPanel(binding.transform) is { } panel
                    ? new[] { panel.GetType() }
                    : template.GetComponents<Behaviour>().Select(b => b.GetType())
                        .Where(t => t != typeof(ButtonBinding) && t.Assembly == typeof(UIPanel).Assembly).ToArray();
                if (!owners.Any(type => Answers(type, binding.method)))
                    dead.Add($"{template.name}/{binding.gameObject.name}: \"{binding.method}\" on {string.Join(" or ", owners.Select(o => o.Name))}");
            }
        }
        Assert.Empty(dead);
        Assert.True(checkedCount > 40, $"only {checkedCount} bindings found: the templates were not all read");
    }

    private static UIPanel? NearestPanel(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.GetComponent<UIPanel>() is { } panel) return panel;
        return null;
    }

    // What ButtonBinding.WireAll accepts: a public instance method without parameters that returns nothing.
    private static bool Answers(Type owner, string method) =>
        owner.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { ReturnType: var r } && r == typeof(void);
}
