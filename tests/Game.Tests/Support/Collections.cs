namespace Offroad.Game.Tests.Support;

/// <summary>
/// The tests that open a window: one at a time, never beside each other (the display has one window system, and a
/// window's game beside a dozen headless ones would not finish in its time).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";
}

/// <summary>
/// The tests that count the bytes their thread allocates: beside other tests' engines a driving frame that made
/// nothing was once counted at 8 KB, so they run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationTests
{
    public const string Name = "Allocation";
}
