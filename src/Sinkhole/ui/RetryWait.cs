using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>
/// Holds Retry's place on the fail screen while only the offers are open: the same size as the button, greyed,
/// filling up over the wait, so nothing on the card moves when Retry takes its place. Runs on game time, as the
/// wait itself does.
/// </summary>
public sealed class RetryWait : Behaviour
{
    public Image? fill;
    public float seconds = UIController.RetryDelay;

    private float _elapsed;

    /// <summary>Starts the fill again from empty (each time the fail screen opens with offers).</summary>
    public void Restart()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (fill is not null && fill.IsAlive)
            fill.FillAmount = seconds <= 0f ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
    }
}
