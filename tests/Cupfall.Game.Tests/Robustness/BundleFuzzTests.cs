using Cupfall.Game.Tests.Support;
using Cupfall.Game.Tests.Support.Fuzz;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>Mutated copies of the committed course bundles, offered to the game as course 6: each is either played
/// or refused with the bundle error, and nothing escapes during the load or the frames after it. The long form
/// is `bench/Cupfall.Bench -- --fuzz N`.</summary>
public sealed class BundleFuzzTests
{
    [Fact]
    public void Every_mutated_bundle_loads_or_is_refused_with_its_reason()
    {
        using var scratch = new TempFolder();
        using var fuzz = new BundleFuzz(seed: 22, scratch.Path);
        var outcomes = Enumerable.Range(0, 6 * BundleMutations.All.Count).Select(fuzz.Run).ToList();

        Assert.All(outcomes, o => Assert.True(o.Result is BundleFuzz.Loaded or BundleFuzz.Refused, $"#{o.Index} {o.Kind}: {o.Detail}"));
        Assert.Equal(BundleMutations.All.Count, outcomes.Select(o => o.Kind).Distinct().Count());

        // Both ways out are taken: damage that the game can live with is played, the rest refused.
        Assert.Contains(outcomes, o => o.Result == BundleFuzz.Loaded);
        Assert.Contains(outcomes, o => o.Result == BundleFuzz.Refused);
    }
}
