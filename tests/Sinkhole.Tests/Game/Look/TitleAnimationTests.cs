/*
 * Checks the title letters' motion as a pure function of letter index, place, time and the reduced
 * flag, so no scene or frame loop is needed. The times come from TitleAnimation's own constants,
 * so the tests follow a change of timing.
 */
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Scenes;

namespace Sinkhole.Tests.Game.Look;

public sealed class TitleAnimationTests
{
    private static readonly Vector2[] Places = TitleCard.LetterPlaces();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_letter_rests_readable_in_its_place_mid_stay_and_is_gone_before_the_game_loads(bool reduced)
    {
        Assert.Equal(TitleCard.Name.Length, Places.Length);
        for (int i = 0; i < Places.Length; i++)
        {
            Assert.Equal(0f, TitleAnimation.LetterPose(i, Places[i], 0f, reduced).Alpha);
            (Vector2 at, float scale, float alpha) = TitleAnimation.LetterPose(i, Places[i], 1.5f, reduced);
            // Exact equality: a resting letter must sit precisely in its place, at full size and
            // fully opaque.
            Assert.Equal((Places[i], 1f, 1f), (at, scale, alpha));
            Assert.Equal(0f, TitleAnimation.LetterPose(i, Places[i], SceneTransmission.Pause - 0.05f, reduced).Alpha);
        }
    }

    [Fact]
    public void Letters_leave_from_and_go_into_the_hole_and_sit_in_reading_order()
    {
        for (int i = 0; i < Places.Length; i++)
        {
            // Letter i starts i staggers after the first. Just after its start it has barely
            // moved, hence the tolerance of 20.
            float leaving = TitleAnimation.EmergeStart + i * TitleAnimation.EmergeStagger + 0.002f;
            Assert.True(Vector2.Distance(TitleAnimation.LetterPose(i, Places[i], leaving, false).Position, TitleCard.HoleAt) < 20f);
            float swallowed = TitleAnimation.SwallowStart + i * TitleAnimation.SwallowStagger + TitleAnimation.SwallowLength;
            // At the end of its swallow the letter must be exactly at the hole.
            Assert.Equal(TitleCard.HoleAt, TitleAnimation.LetterPose(i, Places[i], swallowed, false).Position);
            if (i > 0)
                Assert.True(Places[i].X > Places[i - 1].X);
        }
    }
}
