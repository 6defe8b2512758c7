using System.Numerics;
using Sinkhole.Platform.UI;

namespace Sinkhole.Motion;

/// <summary>Start and end values of an interface rectangle; <see cref="rect"/> is none for objects without one.</summary>
public record struct RectProperties
{
    public RectTransform? rect;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public Vector2 startAnchMin;
    public Vector2 startAnchMax;
    public Vector2 startPivot;
    public Vector2 endAnchMin;
    public Vector2 endAnchMax;
    public Vector2 endPivot;
    public Vector2 startSize;
    public Vector2 endSize;
}
