using Glimmerday.Engine.Core;


namespace Glimmerday.Core;

/// <summary>The picture a display object is waiting for; a newer request for the same object replaces it.</summary>
public class LoadInfo
{
    public int gid;
    public string path = "";
    public EngineObject? obj;
    public bool giveup;
}
