/*
 * Checks that clips started by SoundManager show up as sound events, and that muting stops both
 * the clip and its event. The constructor resets process state and installs a Recorder that
 * appends each clip name to _clips, which the tests compare with the play count of AudioSystem.
 * The burst test advances GameLoop by hand, because the drop allowance grows back with game time.
 */
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.UI;
using static Sinkhole.Tests.Game.Sound.SoundFixture;

namespace Sinkhole.Tests.Game.Sound;

/// <summary>The <c>sound</c> event of every clip that starts, and the drop sound's burst allowance.</summary>
public sealed class SoundEventTests
{
    private readonly List<string> _clips = [];

    public SoundEventTests()
    {
        // xUnit builds a new instance for each test case, so every case starts from a reset, with
        // its own list behind the sink.
        FreshProcess();
        EventStream.Sink = new Recorder(_clips);
    }

    [Theory]
    [InlineData("win", true)]
    [InlineData("win", false)]
    [InlineData("fail", true)]
    [InlineData("fail", false)]
    [InlineData("drop", true)]
    [InlineData("drop", false)]
    public void A_started_clip_is_one_sound_line_with_its_name_and_a_muted_setting_starts_none(string clip, bool soundOn)
    {
        SoundManager.IsSoundOn = soundOn;
        SoundManager manager = CreateManager();

        Play(manager, clip);

        Assert.Equal(soundOn ? [clip] : [], _clips);
        Assert.Equal(soundOn ? 1 : 0, AudioSystem.PlayedCount);
        Assert.Equal(soundOn ? "Sounds/" + clip : null, AudioSystem.LastPlayed);
    }

    [Fact]
    public void A_muted_source_starts_nothing_and_reports_nothing()
    {
        SoundManager manager = CreateManager();
        // Only the source is muted and the sound setting is left alone, unlike the test above.
        manager.audioSource!.Mute = true;

        manager.PlayWinSound();
        manager.PlayFailClip();
        manager.PlayDropClip();

        Assert.Empty(_clips);
        Assert.Equal(0, AudioSystem.PlayedCount);
    }

    [Fact]
    public void A_heap_pouring_in_is_heard_as_a_few_drops_that_come_back_with_time()
    {
        SoundManager manager = CreateManager();

        for (int i = 0; i < 10; i++)
            manager.PlayDropClip();
        // Ten drops in the same frame use up the allowance after three; the other seven are
        // dropped, not queued.
        Assert.Equal(3, _clips.Count);

        // A third of a second later the allowance has grown back by three.
        for (int frame = 0; frame < 20; frame++)
            GameLoop.Current.RunFrame(1f / 60f);
        for (int i = 0; i < 10; i++)
            manager.PlayDropClip();
        Assert.Equal(6, _clips.Count);

        // Drops far apart are all heard.
        for (int i = 0; i < 5; i++)
        {
            // Twelve frames are 0.2 s, enough for at least one drop to be allowed again, so the
            // five all play: 6 + 5 = 11.
            for (int frame = 0; frame < 12; frame++)
                GameLoop.Current.RunFrame(1f / 60f);
            manager.PlayDropClip();
        }
        Assert.Equal(11, _clips.Count);
        Assert.All(_clips, c => Assert.Equal("drop", c));
    }

    private static void Play(SoundManager manager, string clip)
    {
        switch (clip)
        {
            case "win": manager.PlayWinSound(); break;
            case "fail": manager.PlayFailClip(); break;
            default: manager.PlayDropClip(); break;
        }
    }

    private sealed class Recorder(List<string> clips) : IEventSink
    {
        public void Write(string name, ReadOnlySpan<(string Key, object? Value)> fields)
        {
            // Asserting inside the sink makes any event except a sound event with a single clip
            // field throw as it is written.
            Assert.Equal("sound", name);
            Assert.Equal(1, fields.Length);
            Assert.Equal("clip", fields[0].Key);
            clips.Add((string)fields[0].Value!);
        }
    }
}
