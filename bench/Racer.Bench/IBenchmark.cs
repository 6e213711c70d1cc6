namespace Racer.Bench;

/// <summary>One benchmark: it runs and prints its figures. Each lives in its own file.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs with the arguments after the name; returns the exit code.</summary>
    int Run(string[] args);
}
