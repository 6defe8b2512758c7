using System.Numerics;

namespace Sinkhole.StageFormat;

/// <summary>One block of a stage text: shape letter, local scale, local position, world heading in degrees, role flag.</summary>
public readonly record struct StageRecord(string Shape, Vector3 Scale, Vector3 Position, float Heading, string Role)
{
    /// <summary>Only exactly "0" makes a target block.</summary>
    public bool IsTarget => Role == "0";
}
