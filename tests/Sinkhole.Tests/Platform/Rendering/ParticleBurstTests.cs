/*
 * Drives particle bursts with simulated time and checks their motion, fading, colours, logging and
 * registration for drawing. MakeBurst puts a seeded ParticleBurst on a new scene object; a test
 * then advances it through GameLoop.Current.RunFrame or directly with Simulate, and reads
 * LiveParticles and RenderRegistry.Bursts. The loop, the registry and Rng are reached through
 * statics, so the constructor calls ProcessState.Reset before each test.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;
using Sinkhole.Tests.Platform.Devices;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.Rendering;

public sealed class ParticleBurstTests
{
    private const float Frame = 1f / 60f;

    public ParticleBurstTests() => ProcessState.Reset();

    [Fact]
    public void Burst_RisesThenFalls_AndEndsWithinItsLifetime()
    {
        ParticleBurst burst = MakeBurst(new Vector3(0f, 1f, 0f));
        GameLoop.Current.RunFrame(Frame); // first-frame hook
        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(burst.Count, burst.AliveCount);

        float highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            GameLoop.Current.RunFrame(Frame);
            foreach (Particle p in burst.LiveParticles)
                highest = MathF.Max(highest, p.Position.Y);
        }
        Assert.True(highest > 1.3f, $"chips reached only {highest}");
        // Assert.All passes on an empty list, so the 1.3 second lower bound below is what proves
        // the burst was still playing here, after 40 frames or about 0.67 s.
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.True(p.Velocity.Y < 0f, "still rising after two thirds of a second"));

        int frames = 40;
        // The cap of 600 frames (10 s) makes a burst that does not end fail the next assertion
        // instead of hanging the run.
        while (burst.IsPlaying && frames < 600)
        {
            GameLoop.Current.RunFrame(Frame);
            frames++;
        }
        Assert.False(burst.IsPlaying);
        Assert.InRange(frames * Frame, 1.3f, 2.05f);
        Assert.DoesNotContain(burst, RenderRegistry.Bursts);
    }

    [Fact]
    public void Chips_FadeOutOverTheEndOfTheirLife()
    {
        ParticleBurst burst = MakeBurst(Vector3.Zero);
        burst.Play();
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.Equal(1f, p.Alpha));
        burst.Simulate(1.35f);
        // At 1.35 s some chips must still be alive and partly faded, since Contains fails on an
        // empty array.
        float[] alphas = [.. burst.LiveParticles.ToArray().Select(p => p.Alpha)];
        Assert.Contains(alphas, a => a < 1f);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
    }

    [Fact]
    public void Chips_UseTheGivenColours()
    {
        ParticleBurst burst = MakeBurst(Vector3.Zero);
        burst.Colors = [Color.Red, Color.Black];
        burst.Play();
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.True(p.Color == Color.Red || p.Color == Color.Black));
    }

    [Fact]
    public void Playing_LeavesTheGamesRandomSequenceAlone()
    {
        Rng.SetSeed(42);
        float expected = Rng.Value;
        Rng.SetSeed(42);
        // If making or playing the burst drew from Rng, the next value would be a later one in the
        // seed 42 sequence and differ from the first.
        MakeBurst(Vector3.Zero).Play();
        Assert.Equal(expected, Rng.Value);
    }

    [Fact]
    public void NothingToEmit_IsLoggedAndPlaysNothing()
    {
        using var log = new LogCapture();
        ParticleBurst burst = MakeBurst(Vector3.Zero);
        burst.Count = 0;
        burst.Play();
        Assert.False(burst.IsPlaying);
        Assert.True(log.Any(LogLevel.Warning, "count 0"));
    }

    [Fact]
    public void DestroyingTheObject_DropsItsChipsFromDrawing()
    {
        ParticleBurst burst = MakeBurst(Vector3.Zero);
        burst.Play();
        Assert.Contains(burst, RenderRegistry.Bursts);
        Objects.DestroyImmediate(burst.SceneObject);
        Assert.DoesNotContain(burst, RenderRegistry.Bursts);
    }

    private static ParticleBurst MakeBurst(Vector3 position)
    {
        var obj = new SceneObject("Confetti");
        obj.Transform.Position = position;
        ParticleBurst burst = obj.AddComponent<ParticleBurst>();
        // A fixed seed repeats the same burst on each run, which keeps the height and duration
        // bounds from failing at random.
        burst.SetSeed(7);
        return burst;
    }
}
