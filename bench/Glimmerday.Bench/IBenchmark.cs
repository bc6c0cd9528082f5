namespace Glimmerday.Bench;

/// <summary>
/// A benchmark the dispatcher finds by <see cref="Name"/>. Adding one is adding one class: the dispatcher
/// discovers every implementation. It ends by printing one line "BENCH name key=value …".
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }

    /// <summary>Runs and returns the process exit code.</summary>
    int Run(string[] args);
}
