namespace Glimmerday.Core;

/// <summary>What completing a task does to the character. The numbers are the task table's "TaskType" values.</summary>
public enum TaskKind
{
    /// <summary>Plays the task's animation and keeps its idle from then on.</summary>
    NewIdle = 0,

    /// <summary>Unlocks the task's dress-up slot and waits for the player to choose an item in it.</summary>
    UnlockSlot = 1,

    /// <summary>Plays a show animation on the plain idle; "zhanshi" may lead into the next story.</summary>
    ShowAnimation = 2,

    /// <summary>Plays a one-off animation, then the plain idle.</summary>
    OneOffAnimation = 3,
}
