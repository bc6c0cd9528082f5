using Glimmerday.Engine.Core;


namespace Glimmerday.Engine.Tests;

/// <summary>Writes every engine call it receives to <see cref="Events"/> as "objectName.Call".</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Events = new();

    /// <summary>Runs inside Update, for tests that act in the middle of a frame.</summary>
    public Action<Probe>? OnUpdate;

    private void Note(string call) => Events.Add($"{gameObject.name}.{call}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public static string[] Take()
    {
        var copy = Events.ToArray();
        Events.Clear();
        return copy;
    }
}
