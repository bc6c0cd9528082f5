using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Tests.UI;

/// <summary>Counts how often its object was switched on and off.</summary>
public sealed class ToggleCounter : Behaviour
{
    public int enables, disables;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}
