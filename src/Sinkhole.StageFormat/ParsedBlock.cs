namespace Sinkhole.StageFormat;

/// <summary>A block read back from a stage text, in units.</summary>
public readonly record struct ParsedBlock(char Shape, double Sx, double Sy, double Sz, double X, double Y, double Z, double Heading, bool Forbidden);
