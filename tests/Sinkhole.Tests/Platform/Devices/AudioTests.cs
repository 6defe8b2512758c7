/*
 * Tests clip loading from WAVE files, one-shot playback without an audio device, and vibration.
 * The constructor points TextResources.Root at a temporary folder of its own, and Dispose puts the
 * old root back and deletes the folder; xunit builds a new instance for each test case, so cases
 * do not see each other's files. Wave produces the bytes that AudioClip.Load then reads by a
 * resource path without the extension. The play and vibration counts are process-wide and go back
 * to zero with ProcessState.Reset.
 */
using System.Buffers.Binary;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Devices;

public sealed class AudioTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test changes it.
    /// </summary>
    private readonly string _oldRoot = TextResources.Root;

    public AudioTests()
    {
        ProcessState.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        TextResources.Root = _root;
    }

    public void Dispose()
    {
        TextResources.Root = _oldRoot;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Length is frames / rate, for example 11025 / 22050 = 0.5 s. Channel count and sample size
    /// must cancel out, which is why the cases vary them.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 16, 44100, 1.0f)]
    [InlineData(2, 22050, 16, 11025, 0.5f)]
    [InlineData(1, 8000, 8, 2000, 0.25f)]
    public void Length_ComesFromTheWaveHeader(int channels, int rate, int bits, int frames, float seconds)
    {
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "win.wav"), Wave(channels, rate, bits, frames));
        AudioClip clip = AudioClip.Load("Sounds/win");
        Assert.True(clip.IsValid);
        Assert.Equal("Sounds/win", clip.Name);
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void TruncatedData_CountsOnlyWhatIsThere()
    {
        byte[] full = Wave(1, 1000, 16, 1000);
        // Keeps the 44-byte header and 500 bytes of data. The header still claims 2000 bytes, but
        // 500 / 2 = 250 frames at 1000 Hz give 0.25 s.
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "cut.wav"), full[..(44 + 500)]);
        Assert.Equal(0.25f, AudioClip.Load("Sounds/cut").Length, 4);
    }

    [Theory]
    [InlineData("Sounds/missing", null, "not found")]
    [InlineData("Sounds/noise", "not a wave file at all", "not a WAVE file")]
    [InlineData("../outside", null, "not a resource path")]
    public void UnusableClip_IsSilent_WithOneWarning(string path, string? content, string reason)
    {
        // Null content means that no file is written: one path is simply missing, the other is
        // refused because it climbs out of the root.
        if (content is not null)
            File.WriteAllText(Path.Combine(_root, path + ".wav"), content);
        using var log = new LogCapture();
        AudioClip clip = AudioClip.Load(path);
        Assert.False(clip.IsValid);
        Assert.Equal(0f, clip.Length);
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(reason, message);
    }

    [Fact]
    public void WithoutADevice_OneShotsAreCountedAndSilent()
    {
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "fail.wav"), Wave(1, 8000, 16, 800));
        AudioClip clip = AudioClip.Load("Sounds/fail");
        AudioSource source = new SceneObject("Sound").AddComponent<AudioSource>();

        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        // Plays are counted and named even though no device is ready, which lets tests observe
        // sound without hearing it.
        Assert.False(AudioSystem.IsDeviceReady);
        Assert.Equal(2, AudioSystem.PlayedCount);
        Assert.Equal("Sounds/fail", AudioSystem.LastPlayed);
        Assert.Null(clip.Pool); // nothing was loaded into a device

        source.Mute = true;
        source.PlayOneShot(clip);
        // A muted source does not count its plays, so the total stays at 2.
        Assert.Equal(2, AudioSystem.PlayedCount);

        ProcessState.Reset();
        Assert.Equal(0, AudioSystem.PlayedCount);
    }

    [Fact]
    public void OneShotWithoutAClip_IsLoggedAndNotCounted()
    {
        using var log = new LogCapture();
        new SceneObject("Sound").AddComponent<AudioSource>().PlayOneShot(null);
        // The constructor's reset put the count at zero, so a null clip that was counted would
        // show as 1.
        Assert.Equal(0, AudioSystem.PlayedCount);
        Assert.True(log.Any(LogLevel.Warning, "without a clip"));
    }

    [Fact]
    public void Vibrate_CountsLogsAndRaises()
    {
        int raised = 0;
        void OnVibrated() => raised++;
        // The event is static, so the handler comes off in the finally block even when an
        // assertion fails.
        Vibration.Vibrated += OnVibrated;
        try
        {
            using var log = new LogCapture();
            Vibration.Vibrate();
            Vibration.Vibrate();
            Assert.Equal(2, Vibration.Count);
            Assert.Equal(2, raised);
            Assert.Equal(2, log.Count(LogLevel.Info));
            ProcessState.Reset();
            Assert.Equal(0, Vibration.Count);
        }
        finally
        {
            Vibration.Vibrated -= OnVibrated;
        }
    }

    /// <summary>A PCM WAVE file of silence.</summary>
    private static byte[] Wave(int channels, int rate, int bits, int frames)
    {
        // Bytes in one frame, which holds one sample for each channel: 2 channels of 16 bits take
        // 4.
        int block = channels * bits / 8;
        int dataBytes = frames * block;
        // A 44-byte header followed by the samples, which stay zero because the tests look at
        // lengths and not at sound.
        var bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the 8 bytes up to and including this field: 44 - 8 = 36, plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The PCM format chunk is 16 bytes long, and the 1 written next is the format code for
        // PCM.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: 22050 Hz with 4-byte frames gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataBytes);
        return bytes;
    }
}
