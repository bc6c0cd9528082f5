namespace Glimmerday.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo = 1,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental = 2,
}
