using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>Keeps the rest of the tutorial hint (its card, the sample blocks, the rule lines) as faded as the hint's
/// headline, so the whole hint goes when the headline's fade runs.</summary>
public sealed class HintFade : Platform.Core.Behaviour
{
    public Text? headline;
    public CanvasGroup? group;

    protected override void OnUpdate()
    {
        if (headline is not null && group is not null && headline.IsAlive)
            group.Alpha = headline.Color.A;
    }
}
