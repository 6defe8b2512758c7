namespace Sinkhole.Motion;

/// <summary>A callback with no argument and no result: delayed calls and tween completion.</summary>
public delegate void NoParam();
