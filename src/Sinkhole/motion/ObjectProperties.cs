using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Motion;

/// <summary>Start and end values of a tweened object's positions and scale; held by value in a <see cref="Movement"/>.</summary>
public record struct ObjectProperties
{
    public SceneObject? obj;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector3 startLocalPosition;
    public Vector3 endLocalPosition;
    public Vector3 startScale;
    public Vector3 endScale;
}
