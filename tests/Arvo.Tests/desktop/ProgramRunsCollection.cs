namespace Arvo.Tests.Desktop;

/// <summary>
/// Tests that start the desktop program as a child process. They run on their own, after the parallel tests:
/// while child processes start and end, the steady-state allocation tests on other threads were seen to count
/// stray bytes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgramRunsCollection
{
    public const string Name = "Program runs";
}
