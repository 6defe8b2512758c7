using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform.Devices;
using Sinkhole.Player;

namespace Sinkhole.Editor;

/// <summary>
/// The session's pointer: the window's mouse (or a script) as always, except while the proof's replay plays,
/// when the built-in player's hand takes over until the run ends.
/// </summary>
public sealed class ReplayPointer(IPointerSource player) : IPointerSource
{
    private AutoPlayer? _auto;
    private bool _replaying;
    private readonly List<PointerContact> _own = [];

    private bool Replaying => OneStageRun.Active && OneStageRun.Mode == OneStageMode.Replay && !ProofWatch.Ended;

    public Vector2 PointerPosition => _replaying && _auto is not null ? _auto.PointerPosition : player.PointerPosition;

    public void Sample(double time, List<PointerContact> contacts)
    {
        bool replaying = Replaying;
        if (replaying && !_replaying)
            _auto = new AutoPlayer();
        _replaying = replaying;
        if (replaying)
        {
            // The player's own source still runs its script lines (clicks, screenshots) on time, and a press of
            // the player's (the bar's button back to the editor) goes before the built-in player's hand.
            _own.Clear();
            player.Sample(time, _own);
            if (_own.Count > 0)
                contacts.AddRange(_own);
            else
                _auto!.Sample(time, contacts);
            return;
        }
        player.Sample(time, contacts);
    }
}
