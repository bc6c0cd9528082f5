namespace Glimmerday.Engine;

/// <summary>
/// A field value that <see cref="EngineObject.Instantiate{T}"/> gives each copy its own instance of, instead of
/// sharing it with the original (an event list, a small settings record). <paramref name="remap"/> turns a
/// reference into the copied tree's counterpart, or returns it unchanged when it points outside the tree.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyForInstantiate(Func<EngineObject?, EngineObject?> remap);
}
