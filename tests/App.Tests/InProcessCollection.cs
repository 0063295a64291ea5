using Xunit;

namespace App.Tests;

/// <summary>
/// Tests that run the program inside the test process (its world, store, data folder and one
/// window are the process's): they run one at a time, after the tests that start the program
/// as a process of its own, which run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "The program inside the test process";
}
