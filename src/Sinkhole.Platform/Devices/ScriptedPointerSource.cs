using System.Numerics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Replays timed pointer events (see <see cref="PointerScript"/> for the file format) as pointer 0. Each sample
/// applies the events due by then, but at most one press or release, so a press and a release that fall into the
/// same frame still give a frame in which the pointer is down. Command lines (<see cref="ScriptCommands"/>) due by
/// a sample run first, in script order. Main thread only.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    private readonly List<PointerEvent> _events;
    private readonly List<ScriptCommand> _commands;
    private int _next;
    private int _nextCommand;
    private bool _down;
    private Vector2? _tapAt;
    private bool _tapPressed;

    [ThreadStatic]
    private static ScriptedPointerSource? _running;

    public ScriptedPointerSource(IEnumerable<PointerEvent> events, IEnumerable<ScriptCommand>? commands = null)
    {
        // OrderBy is stable, so events of equal time keep their written order.
        _events = events.OrderBy(e => e.Time).ToList();
        _commands = commands?.OrderBy(c => c.Time).ToList() ?? [];
    }

    /// <summary>Parses a script text (bad lines are logged and skipped).</summary>
    public static ScriptedPointerSource FromText(string text)
    {
        (List<PointerEvent> pointer, List<ScriptCommand> commands) = PointerScript.ParseAll(text);
        return new ScriptedPointerSource(pointer, commands);
    }

    /// <summary>Reads a script file; a missing file logs a warning and replays nothing.</summary>
    public static ScriptedPointerSource FromFile(string path)
    {
        (List<PointerEvent> pointer, List<ScriptCommand> commands) = PointerScript.LoadAll(path);
        return new ScriptedPointerSource(pointer, commands);
    }

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    public IReadOnlyList<PointerEvent> Events => _events;

    /// <summary>All events and commands have been applied.</summary>
    public bool IsFinished => _next >= _events.Count && _nextCommand >= _commands.Count;

    /// <summary>Time of the last event or command, in seconds (0 without any).</summary>
    public double Duration => Math.Max(_events.Count == 0 ? 0 : _events[^1].Time, _commands.Count == 0 ? 0 : _commands[^1].Time);

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the last sample belonged to a tap of a <c>click</c> line (its press or its release).</summary>
    public bool LastSampleTapped { get; private set; }

    /// <summary>The source whose command lines are being carried out now, so a command can act on its pointer.</summary>
    public static ScriptedPointerSource? Running => _running;

    /// <summary>
    /// A press at <paramref name="windowPixel"/> (top-left origin) in the next sample and the release there in the
    /// one after, as a quick finger tap. Pointer events due meanwhile wait until the tap is done.
    /// </summary>
    public void Tap(Vector2 windowPixel)
    {
        _tapAt = windowPixel;
        _tapPressed = false;
    }

    public void Sample(double time, List<PointerContact> contacts)
    {
        ScriptedPointerSource? outer = _running;
        _running = this;
        try
        {
            while (_nextCommand < _commands.Count && _commands[_nextCommand].Time <= time)
                ScriptCommands.Run(_commands[_nextCommand++]);
        }
        finally
        {
            _running = outer;
        }

        LastSampleTapped = _tapAt is not null;
        if (_tapAt is Vector2 tap)
        {
            PointerPosition = tap;
            if (!_tapPressed)
            {
                _tapPressed = true;
                contacts.Add(new PointerContact(0, tap));
                return;
            }
            _tapAt = null;
            _tapPressed = false;
            _down = false;
            return;
        }

        bool changedButton = false;
        while (_next < _events.Count && _events[_next].Time <= time)
        {
            PointerEvent e = _events[_next];
            bool isButton = e.Kind != PointerEventKind.Move;
            if (isButton && changedButton)
                break; // the next press or release waits for the next frame
            _next++;
            PointerPosition = e.Position;
            if (e.Kind == PointerEventKind.Press)
            {
                changedButton |= !_down;
                _down = true;
            }
            else if (e.Kind == PointerEventKind.Release)
            {
                changedButton |= _down;
                _down = false;
            }
        }
        if (_down)
            contacts.Add(new PointerContact(0, PointerPosition));
    }

    /// <summary>Starts the replay again from its first event, pointer up.</summary>
    public void Restart()
    {
        _next = 0;
        _nextCommand = 0;
        _down = false;
        _tapAt = null;
        _tapPressed = false;
        PointerPosition = Vector2.Zero;
    }
}
