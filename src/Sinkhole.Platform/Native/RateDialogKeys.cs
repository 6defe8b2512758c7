using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.UI;

namespace Sinkhole.Platform.Native;

/// <summary>
/// On the rate dialog's root: Escape (or the gamepad's east button) answers "No thanks", and the card fades and
/// rises in over the look's entrance time, on unscaled time so a paused or frozen game does not hold it.
/// </summary>
internal sealed class RateDialogKeys : Behaviour
{
    private const float Rise = 40f;

    public CanvasGroup? group;
    public RectTransform? card;
    public float entrance;

    private float _elapsed;
    private Vector2 _rest;

    protected override void OnStart()
    {
        if (card is not null)
            _rest = card.AnchoredPosition;
        Show(entrance > 0f ? 0f : 1f);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            RateDialog.AnswerLater("escape");
            return;
        }
        if (_elapsed >= entrance)
            return;
        _elapsed += Time.UnscaledDeltaTime;
        Show(Math.Clamp(_elapsed / entrance, 0f, 1f));
    }

    private void Show(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        if (group is not null)
            group.Alpha = eased;
        if (card is not null)
            card.AnchoredPosition = _rest - new Vector2(0f, Rise * (1f - eased));
    }
}
