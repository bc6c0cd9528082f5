/*
 * A test double for the scene state controller: it notes the frame of each call in its own fields
 * and adds a line to a journal that several states can share, which gives the order of calls
 * across states.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Game;


namespace Glimmerday.Tests.Game;

/// <summary>A state that writes down on which frame each of its steps ran.</summary>
public sealed class RecordingState : ISceneState
{
    private readonly List<string> _journal;

    public RecordingState(SceneStateController controller, string name, List<string> journal) : base(controller)
    {
        StateName = name;
        _journal = journal;
    }

    /// <summary>
    /// -1 means the step has not run; tests wait for a value of 0 or more.
    /// </summary>
    public int BeginFrame = -1;
    public int FirstUpdateFrame = -1;
    public int EndFrame = -1;
    public int Updates;
    public string? SceneAtBegin;
    public Action? OnBegin;

    public override void StateBegin()
    {
        BeginFrame = Time.frameCount;
        SceneAtBegin = SceneManager.GetActiveScene().name;
        _journal.Add(StateName + ".Begin@" + BeginFrame);
        // Runs last, so the frame and scene are already recorded if the callback changes state
        // again.
        OnBegin?.Invoke();
    }

    public override void StateUpdate()
    {
        // Only the first update sets the frame; later ones just raise the count.
        if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.frameCount;
        Updates++;
        _journal.Add(StateName + ".Update@" + Time.frameCount);
    }

    public override void StateEnd()
    {
        EndFrame = Time.frameCount;
        _journal.Add(StateName + ".End@" + EndFrame);
    }
}
