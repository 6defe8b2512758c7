using Sinkhole.Ads;
using Sinkhole.Platform.Core;

namespace Sinkhole.Tests.Game.Ads;

public class FrequencyGateTests
{
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 0.5)]
    [InlineData(3, 0.4)]
    [InlineData(6, 0.2)]
    [InlineData(10, 0.1)]
    [InlineData(0, 0.0)]   // 0 turns the gated feature off
    [InlineData(-3, 0.4)]  // a negative priority acts as its size
    public void Gate_passes_its_share_of_many_draws(int priority, double share)
    {
        ProcessState.Reset();
        Rng.SetSeed(20261224);
        const int draws = 40_000;
        int passed = 0;
        for (int i = 0; i < draws; i++)
        {
            if (FrequencyGate.Passes(priority))
                passed++;
        }
        // Four standard deviations of a share near 0.5 over 40,000 draws is about 0.01.
        Assert.InRange(passed / (double)draws, share - 0.01, share + 0.01);
    }
}
