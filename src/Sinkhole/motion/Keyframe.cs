namespace Sinkhole.Motion;

/// <summary>One point of a <see cref="KeyframeCurve"/>: the curve's value at a time.</summary>
public readonly record struct Keyframe(float time, float value);
