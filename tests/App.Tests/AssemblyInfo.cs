// Every test here drives its own product process on its own data root, so test classes run side by side;
// the tests of one class still run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace App.Tests;

/// <summary>
/// The tests of the real window under Xvfb run on their own, after the others: a virtual display and a window's
/// frame pacing are what a machine busy with a dozen product processes starts slowest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop";
}
