using System.Globalization;
using System.Numerics;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// Writes the input of a session as a script in the <see cref="PointerScript"/> format: pointer 0's presses, moves
/// and releases in window pixels, and key downs and ups, each at the unscaled time of the frame that saw it,
/// written exactly, so that replaying the file (with the same seed, from the same saved state) feeds every frame
/// the same input. A write that fails is logged once and recording stops; the game goes on. Main thread only.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly string _name;
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _scratch = [];
    private bool _down;
    private Vector2 _position;
    private bool _failed;

    public InputRecorder(TextWriter writer, string name = "recording")
    {
        _writer = writer;
        _name = name;
        Write("# input recorded by Sinkhole: seconds (unscaled), then the event");
    }

    /// <summary>Opens <paramref name="path"/> for a new recording; null with a message when it cannot be created.</summary>
    public static InputRecorder? Create(string path, out string error)
    {
        try
        {
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            error = "";
            return new InputRecorder(writer, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Records what changed since the last frame (the input system, after each poll).</summary>
    public void Record(double time, List<PointerContact> contacts, List<Key> keys)
    {
        if (_failed)
            return;
        string at = time.ToString("R", CultureInfo.InvariantCulture);
        int finger = IndexOfPointer(contacts);
        if (finger >= 0)
        {
            Vector2 p = contacts[finger].Position;
            if (!_down)
                Write($"{at} press {Coordinate(p.X)} {Coordinate(p.Y)}");
            else if (p != _position)
                Write($"{at} move {Coordinate(p.X)} {Coordinate(p.Y)}");
            _down = true;
            _position = p;
        }
        else if (_down)
        {
            Write($"{at} release {Coordinate(_position.X)} {Coordinate(_position.Y)}");
            _down = false;
        }

        _scratch.Clear();
        foreach (Key key in _held)
        {
            if (!keys.Contains(key))
                _scratch.Add(key);
        }
        foreach (Key key in _scratch)
        {
            _held.Remove(key);
            Write($"{at} key up {KeyNames.ToScriptName(key)}");
        }
        foreach (Key key in keys)
        {
            if (_held.Add(key))
                Write($"{at} key down {KeyNames.ToScriptName(key)}");
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Log.Warning($"input recording '{_name}': could not be closed: {e.Message}");
        }
    }

    private static int IndexOfPointer(List<PointerContact> contacts)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Id == 0)
                return i;
        }
        return -1;
    }

    private static string Coordinate(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException e)
        {
            _failed = true;
            Log.Error($"input recording '{_name}': write failed ({e.Message}); recording stopped.");
        }
    }
}
