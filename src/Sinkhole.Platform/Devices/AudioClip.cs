using Sinkhole.Platform.Content;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// A sound effect from the resources: <c>Load("Sounds/win")</c> reads "Resources/Sounds/win.wav" under
/// <see cref="TextResources.Root"/>. Its <see cref="Length"/> comes from the file's header, so it is known without an
/// audio device; the sound itself is loaded on the first play with a ready device. A missing or unreadable file
/// gives a clip that plays nothing (<see cref="IsValid"/> false) and one warning. Main thread only.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    /// <summary>The resource path it was loaded by.</summary>
    public string Name { get; }

    /// <summary>Length in seconds (0 when the file is missing or not a WAVE file).</summary>
    public float Length { get; }

    /// <summary>The file exists and has a readable WAVE header.</summary>
    public bool IsValid => FilePath is not null;

    internal string? FilePath { get; }

    /// <summary>The loaded sound and its aliases, once played with a ready device.</summary>
    internal SoundPool? Pool { get; set; }

    public static AudioClip Load(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(resourcePath))
        {
            Log.Warning($"audio clip '{resourcePath}': not a resource path; the clip stays silent.");
            return new AudioClip(resourcePath ?? "", null, 0f);
        }
        string file = Path.Combine(TextResources.Root, resourcePath + ".wav");
        try
        {
            if (!File.Exists(file))
            {
                Log.Warning($"audio clip '{resourcePath}' not found at {file}; the clip stays silent.");
                return new AudioClip(resourcePath, null, 0f);
            }
            WavInfo? info = WavInfo.Read(File.ReadAllBytes(file));
            if (info is null)
            {
                Log.Warning($"audio clip '{resourcePath}': {file} is not a WAVE file; the clip stays silent.");
                return new AudioClip(resourcePath, null, 0f);
            }
            return new AudioClip(resourcePath, file, info.Value.LengthSeconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"audio clip '{resourcePath}' unreadable: {e.Message}; the clip stays silent.");
            return new AudioClip(resourcePath, null, 0f);
        }
    }

    public override string ToString() => Name;
}
