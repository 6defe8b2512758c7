namespace Sinkhole.UI;

/// <summary>Called once when a colour tween ends.</summary>
public delegate void NoParameterDelegate();
