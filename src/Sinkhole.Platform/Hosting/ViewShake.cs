using System.Numerics;
using Sinkhole.Platform.Rendering;

namespace Sinkhole.Platform.Hosting;

/// <summary>
/// Shows each vibration as a short shake of the drawn view: for <see cref="Duration"/> seconds of real time the
/// main camera's <see cref="Camera.ShakeOffset"/> jitters by up to <see cref="Amplitude"/> units, fading out.
/// </summary>
internal sealed class ViewShake : IDisposable
{
    public const float Duration = 0.25f;
    public const float Amplitude = 0.03f;

    private readonly Random _random = new();
    private float _left;
    private Camera? _shaken;

    public ViewShake() => Devices.Vibration.Vibrated += Start;

    public bool IsShaking => _left > 0f;

    public void Start() => _left = MotionPreference.Reduced ? 0f : Duration;

    /// <summary>Advances the shake by <paramref name="dt"/> real seconds; runs before every frame.</summary>
    public void Update(float dt)
    {
        Camera? camera = _left > 0f ? Camera.Main : null;
        // Only the camera this shake moved is put back, and only once, so other uses of the offset stay free.
        if (_shaken is not null && _shaken != camera)
        {
            _shaken.ShakeOffset = Vector3.Zero;
            _shaken = null;
        }
        if (camera is null)
            return;
        float strength = Amplitude * (_left / Duration);
        camera.ShakeOffset = new Vector3(Jitter(), Jitter(), Jitter()) * strength;
        _shaken = camera;
        _left -= dt;
    }

    public void Dispose() => Devices.Vibration.Vibrated -= Start;

    private float Jitter() => (float)(_random.NextDouble() * 2.0 - 1.0);
}
