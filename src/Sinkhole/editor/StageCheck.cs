using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>Why a stage file is no stage to prove: the stage format's check, said of a file.</summary>
public static class StageCheck
{
    /// <summary>Null when the text is a stage; else the reason, naming the first bad record.</summary>
    public static string? Problem(string text) => text.Length == 0 ? "the file is empty" : StageTextCheck.Problem(text);
}
