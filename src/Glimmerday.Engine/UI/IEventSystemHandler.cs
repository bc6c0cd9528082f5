namespace Glimmerday.Engine.UI;

/// <summary>Marker of every pointer handler interface.</summary>
public interface IEventSystemHandler { }
