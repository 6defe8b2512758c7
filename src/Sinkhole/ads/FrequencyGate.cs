using Sinkhole.Platform.Core;

namespace Sinkhole.Ads;

/// <summary>
/// The one random draw with which interstitials, house adverts and the rate prompt decide whether to go on: an
/// integer from 0 to 9, passing when it divides by the priority. 1 always passes, 2 passes 5 in 10, 3 4 in 10,
/// 4 3 in 10, 5 to 9 2 in 10, 10 or more 1 in 10; a negative priority acts as its size. A priority of 0 never
/// passes: the service sends 0 (or leaves the member out) to turn that feature off.
/// </summary>
public static class FrequencyGate
{
    public static bool Passes(int priority)
    {
        int r = Rng.Range(0, 10);
        if (priority == 0)
            return false;
        return r % priority == 0;
    }
}
