using Glimmerday.Engine.Core;


namespace Glimmerday.Core;

/// <summary>
/// The services' one-copy rule: the first instance registers itself, and a copy (made when the first scene is
/// loaded again) destroys its own object and stays out of the way until the end of the frame.
/// </summary>
internal static class SingleInstance
{
    /// <summary>Registers <paramref name="self"/> unless another live instance holds <paramref name="slot"/>; gives whether it did.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Behaviour
    {
        // Compared as engine objects so a destroyed holder counts as empty.
        EngineObject? current = slot;
        if (current != null && current != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Empties <paramref name="slot"/> when <paramref name="self"/> is the instance it holds.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Behaviour
    {
        EngineObject? current = slot;
        if (current == self) slot = null;
    }
}
