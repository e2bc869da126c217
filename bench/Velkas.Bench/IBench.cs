namespace Velkas.Bench;

/// <summary>One named benchmark or check, run from the command line.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }

    /// <summary>Runs it and returns the process exit code.</summary>
    int Run(string[] args);
}
