namespace Sinkhole.Motion;

/// <summary>
/// A float curve through keyframes, straight between neighbours and flat beyond the first and last key.
/// A tween evaluates it at its normalised time to get its progress.
/// </summary>
public sealed class KeyframeCurve
{
    private readonly Keyframe[] _keys;

    public KeyframeCurve(params Keyframe[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>The usual ease: 0 at time 0 rising straight to 1 at time 1.</summary>
    public static KeyframeCurve Linear() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    public IReadOnlyList<Keyframe> keys => _keys;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
            return 0f;
        if (time <= _keys[0].time)
            return _keys[0].value;
        for (int i = 1; i < _keys.Length; i++)
        {
            Keyframe next = _keys[i];
            if (time <= next.time)
            {
                Keyframe prev = _keys[i - 1];
                float span = next.time - prev.time;
                if (span <= 0f)
                    return next.value;
                return prev.value + (next.value - prev.value) * ((time - prev.time) / span);
            }
        }
        return _keys[^1].value;
    }
}
