/*
 * Checks that the simulation gives the same result to the last bit, both when repeated and when
 * stepped on several threads. RunHeap builds the same scene in a new world on each call and
 * returns the final poses as integers, which the tests compare or decode back to floats.
 */
using System.Numerics;
using Sinkhole.Platform.Physics;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class DeterminismTests
{
    /// <summary>A heap of tilted blocks of mixed sizes dropped on a floor, stepped 3 s; every pose as raw bits.</summary>
    private static List<int> RunHeap(bool multiThreaded)
    {
        PhysicsWorld world = Fresh();
        world.MultiThreaded = multiThreaded;
        Floor();
        var blocks = new List<RigidBody>();
        for (int i = 0; i < 60; i++)
        {
            // Fills layers of 5 by 5 from the bottom up: 25, 25 and 10 blocks. Block 37, for
            // example, is in column 2, row 2 of layer 1, so it starts at (0, 0.45, 0) with size
            // 0.15.
            var position = new Vector3((i % 5) * 0.22f - 0.44f, 0.15f + (i / 25) * 0.3f, (i / 5 % 5) * 0.22f - 0.44f);
            RigidBody block = Block(position, size: 0.1f + (i % 3) * 0.05f);
            block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0f);
            blocks.Add(block);
        }

        Run(180);

        // Integers make the comparison strict: as floats, 0 and -0 would count as equal.
        var bits = new List<int>();
        foreach (RigidBody block in blocks)
        {
            Vector3 p = block.Transform.Position;
            Quaternion q = block.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return bits;
    }

    [Fact]
    public void SameScene_TwiceInOneProcess_GivesBitIdenticalPoses()
    {
        List<int> first = RunHeap(multiThreaded: false);
        List<int> second = RunHeap(multiThreaded: false);

        Assert.Equal(first, second);
    }

    [Fact]
    public void MultiThreadedStepping_MatchesSingleThreaded_BitForBit()
    {
        List<int> single = RunHeap(multiThreaded: false);
        List<int> multi = RunHeap(multiThreaded: true);

        Assert.Equal(single, multi);
    }

    [Fact]
    public void Heap_Settles_OnTheFloor()
    {
        // Each block adds seven values, so the heights are at 1, 8, 15 and so on. Block centres
        // start no higher than 0.75.
        List<int> bits = RunHeap(multiThreaded: true);

        // Every third value is a height; nothing sank through or flew off.
        for (int i = 1; i < bits.Count; i += 7)
            Assert.InRange(BitConverter.Int32BitsToSingle(bits[i]), 0f, 1.2f);
    }
}
