namespace Glimmerday.Engine.World;

/// <summary>Registers world drawables other than sprites (figures, particles) with the current <see cref="WorldSystem"/>.</summary>
public static class WorldRenderer
{
    public static void Register(IWorldDrawable d) => WorldSystem.Current.AddDrawable(d);
    public static void Unregister(IWorldDrawable d) => WorldSystem.Current.RemoveDrawable(d);
}
