/*
 * Drops 200 overlapping blocks onto a floor and steps the world, checking that a low contact cap
 * holds with a single warning and that the default cap stays out of the way.
 */
using System.Numerics;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Physics;
using Sinkhole.Tests.Support;
using static Sinkhole.Tests.Platform.Physics.PhysicsTestScene;

namespace Sinkhole.Tests.Platform.Physics;

public sealed class ContactCapTests
{
    // 200 blocks inside each other: one contact for each of the 19,900 pairs without the cap.
    private static PhysicsWorld Pile(int cap)
    {
        PhysicsWorld world = Fresh();
        // Zero keeps the world's own default cap.
        if (cap > 0)
            world.MaxContacts = cap;
        Floor();
        // The last block is shifted by 199 * 0.001 = 0.199 on each axis, just under the 0.2 block
        // size, so even the first and last overlap.
        for (int i = 0; i < 200; i++)
            Block(new Vector3(0.001f * i, 0.1f + 0.001f * i, 0f));
        return world;
    }

    [Fact]
    public void A_pile_holds_no_more_contacts_than_the_cap_and_says_so_once()
    {
        using var log = new LogCapture();
        PhysicsWorld world = Pile(cap: 1000);
        int most = 0;
        for (int i = 0; i < 30; i++)
        {
            Run(1);
            // Keeps the peak, since a later step may hold fewer contacts.
            most = Math.Max(most, world.ContactCount);
        }
        // The lower bound of 1 rules out passing with no contacts.
        Assert.InRange(most, 1, 1000);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the most the world holds", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_cap_leaves_a_pile_of_200_its_contacts()
    {
        using var log = new LogCapture();
        PhysicsWorld world = Pile(cap: 0);
        Assert.Equal(40_000, world.MaxContacts);
        Run(2);
        Assert.True(world.ContactCount > 5_000, $"{world.ContactCount} contacts");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("the most the world holds", StringComparison.Ordinal));
    }
}
