using Microsoft.Xna.Framework.Input;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Desktop;

/// <summary>Window keys to engine keys. Built once: the engine names its keys like the window library, with one exception.</summary>
internal static class KeyMap
{
    private static readonly (Keys window, Key engine)[] Pairs = Build();

    public static ReadOnlySpan<(Keys window, Key engine)> All => Pairs;

    /// <summary>Builds the table now (on the thread that calls it) if it is not built yet.</summary>
    public static void Prepare() => _ = Pairs.Length;

    private static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (key == Key.Backspace) { list.Add((Keys.Back, key)); continue; }
            if (Enum.TryParse<Keys>(key.ToString(), out var k)) list.Add((k, key));
        }
        return list.ToArray();
    }
}
