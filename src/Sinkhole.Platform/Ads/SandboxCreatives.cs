/*
 * Deals out the sandbox adverts in a fixed rotation, one list and one counter per network.
 * SandboxLooks calls the Next methods while it builds a look, so each look built moves that
 * network's rotation on by one. The lists are built once, through Part and Rgb, when the class is
 * first used; the static constructor then hooks the engine reset so that both rotations start
 * over. Pictures are plain data: PicturePart.Pose turns each part's motion, amount, speed and
 * phase into a position and size for a given time.
 */
using System.Numerics;
using Sinkhole.Platform.Core;

namespace Sinkhole.Platform.Ads;

/// <summary>
/// The adverts the sandbox networks serve, each network its own short list, taken in turn: games, apps and
/// things of our own invention, each with a picture drawn from a few moving shapes.
/// </summary>
internal static class SandboxCreatives
{
    /// <summary>
    /// Counts the looks handed out since the last reset, not a position in the list; the remainder
    /// in NextStartApp turns it into an index.
    /// </summary>
    private static int _startAppNext;
    private static int _audienceNext;

    /// <summary>
    /// Runs once, after the field initialisers, so the handler is attached a single time. Without
    /// it a restarted engine would carry on in mid-list and runs would not show the same adverts in
    /// the same order.
    /// </summary>
    static SandboxCreatives() => ProcessState.EngineReset += () =>
    {
        _startAppNext = 0;
        _audienceNext = 0;
    };

    /// <summary>
    /// With three entries the indexes run 0, 1, 2, 0. The splash draws from this counter too, so an
    /// interstitial shown after the first splash gets the second entry. The length is read from the
    /// list, so a new entry joins the rotation by itself.
    /// </summary>
    public static AdCreative NextStartApp() => StartApp[_startAppNext++ % StartApp.Length];

    /// <summary>
    /// Has its own counter, so the other network's adverts do not disturb this order.
    /// SandboxAudienceNetworkAd.Show gets here after its guards, so a refused showing uses up no
    /// advert.
    /// </summary>
    public static AdCreative NextAudienceNetwork() => AudienceNetwork[_audienceNext++ % AudienceNetwork.Length];

    /// <summary>
    /// Position is a fraction of the picture and marks the middle of the lower edge, while size is
    /// in reference units. The default speed of 0.5 turns a second gives a two-second cycle.
    /// </summary>
    private static PicturePart Part(PartShape shape, uint rgb, float x, float y, float w, float h,
        PartMotion motion = PartMotion.Still, float amount = 0f, float speed = 0.5f, float phase = 0f) =>
        new(shape, Rgb(rgb), new Vector2(x, y), new Vector2(w, h), motion, amount, speed, phase);

    /// <summary>
    /// The casts keep the low eight bits of each shift: 0x1E88E5 gives 0x1E, 0x88 and 0xE5.
    /// Anything above the lowest 24 bits is dropped, so no alpha can be passed this way.
    /// </summary>
    private static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Parts meant to move as one must repeat the same motion, amount, speed and phase. In the
    /// third advert each stalk and its flower share a phase (0, 0.3 or 0.6); changing one alone
    /// would pull them apart.
    /// </summary>
    public static readonly AdCreative[] StartApp =
    [
        new()
        {
            // The first rising circle climbs from 0.2 to 0.55 in about 2.2 seconds (1 / 0.45)
            // while shrinking from 12 to 3.6 units, then jumps back to its start.
            Advertiser = "Tidepool Tactics",
            IconLetter = "T",
            IconColor = Rgb(0x1E88E5),
            Sky = Rgb(0xBDE7FF),
            Picture =
            [
                Part(PartShape.Circle, 0xFFD54F, 0.78f, 0.62f, 70f, 70f, PartMotion.Pulse, 0.06f, 0.4f),
                Part(PartShape.Rounded, 0xF4D9A6, 0.2f, 0.14f, 130f, 60f),
                Part(PartShape.Rounded, 0x2E7DD7, 0.24f, 0.1f, 150f, 56f, PartMotion.Sway, 0.02f, 0.35f),
                Part(PartShape.Rounded, 0x1E6FCF, 0.5f, 0.08f, 150f, 60f, PartMotion.Sway, 0.02f, 0.3f, 0.3f),
                Part(PartShape.Rounded, 0x1565C0, 0.76f, 0.1f, 150f, 52f, PartMotion.Sway, 0.02f, 0.35f, 0.6f),
                Part(PartShape.Rounded, 0xE86A4A, 0.48f, 0.22f, 92f, 34f, PartMotion.Bob, 0.025f, 0.6f),
                Part(PartShape.Block, 0xF5F5F5, 0.5f, 0.3f, 6f, 50f, PartMotion.Bob, 0.025f, 0.6f),
                Part(PartShape.Circle, 0xFFFFFF, 0.3f, 0.2f, 12f, 12f, PartMotion.Rise, 0.35f, 0.45f),
                Part(PartShape.Circle, 0xFFFFFF, 0.62f, 0.22f, 10f, 10f, PartMotion.Rise, 0.3f, 0.4f, 0.5f),
            ],
            Headline = "Outsmart the tide",
            Body = "Build sea walls, save the crabs and beat the rising water in 200 puzzle levels.",
            CallToAction = "Play free",
        },
        new()
        {
            Advertiser = "Brightbrew Coffee",
            IconLetter = "B",
            IconColor = Rgb(0x8D5A3B),
            Sky = Rgb(0xFFE9CF),
            Picture =
            [
                Part(PartShape.Rounded, 0xE8C9A3, 0.5f, 0.12f, 360f, 28f),
                Part(PartShape.Rounded, 0xFFFFFF, 0.46f, 0.18f, 130f, 140f),
                Part(PartShape.Rounded, 0x6D4C41, 0.46f, 0.52f, 110f, 18f),
                Part(PartShape.Circle, 0xFFFFFF, 0.62f, 0.3f, 54f, 54f),
                Part(PartShape.Circle, 0xFFE9CF, 0.62f, 0.33f, 28f, 28f),
                Part(PartShape.Circle, 0xFFFFFF, 0.42f, 0.58f, 26f, 26f, PartMotion.Rise, 0.3f, 0.5f),
                Part(PartShape.Circle, 0xFFFFFF, 0.5f, 0.58f, 20f, 20f, PartMotion.Rise, 0.3f, 0.5f, 0.35f),
                Part(PartShape.Circle, 0xFFFFFF, 0.46f, 0.58f, 16f, 16f, PartMotion.Rise, 0.3f, 0.5f, 0.7f),
            ],
            Headline = "Mornings, sorted",
            Body = "Beans roasted this week, at your door every Friday. Your first bag is on us.",
            CallToAction = "Order now",
        },
        new()
        {
            Advertiser = "Pocket Meadow",
            IconLetter = "P",
            IconColor = Rgb(0x43A047),
            Sky = Rgb(0xDFF5E1),
            Picture =
            [
                Part(PartShape.Circle, 0xFFF59D, 0.2f, 0.66f, 60f, 60f, PartMotion.Pulse, 0.05f, 0.3f),
                Part(PartShape.Rounded, 0x7CB342, 0.5f, 0.1f, 380f, 48f),
                Part(PartShape.Block, 0x558B2F, 0.3f, 0.2f, 8f, 90f, PartMotion.Sway, 0.01f, 0.4f),
                Part(PartShape.Block, 0x558B2F, 0.5f, 0.2f, 8f, 115f, PartMotion.Sway, 0.01f, 0.4f, 0.3f),
                Part(PartShape.Block, 0x558B2F, 0.7f, 0.2f, 8f, 75f, PartMotion.Sway, 0.01f, 0.4f, 0.6f),
                Part(PartShape.Circle, 0xEC407A, 0.3f, 0.43f, 42f, 42f, PartMotion.Sway, 0.01f, 0.4f),
                Part(PartShape.Circle, 0xAB47BC, 0.5f, 0.51f, 46f, 46f, PartMotion.Sway, 0.01f, 0.4f, 0.3f),
                Part(PartShape.Circle, 0xFFA726, 0.7f, 0.38f, 40f, 40f, PartMotion.Sway, 0.01f, 0.4f, 0.6f),
            ],
            Headline = "A garden in your pocket",
            Body = "Plant, water and swap rare flowers with friends. New seeds every day.",
            CallToAction = "Install",
        },
    ];

    /// <summary>
    /// Phase puts a part ahead in its cycle, not behind. The second advert's bars, at 0.3 turns a
    /// second, differ by 0.15 turns, or half a second; at time 0 they stand at 0, 24, 48 and 72
    /// percent of full height. Each is full after 0.625 of a turn and holds until the turn ends.
    /// Grow ignores the amount, hence the 0 passed there.
    /// </summary>
    public static readonly AdCreative[] AudienceNetwork =
    [
        new()
        {
            // The small flat circle sways 0.3 either side of the middle, from 0.2 to 0.8 of the
            // width, once every five seconds.
            Advertiser = "Rooftop Relay",
            IconLetter = "R",
            IconColor = Rgb(0xF4511E),
            Sky = Rgb(0xFFCCBC),
            Picture =
            [
                Part(PartShape.Circle, 0xFFF3E0, 0.62f, 0.62f, 70f, 70f),
                Part(PartShape.Block, 0x5D4037, 0.18f, 0.12f, 100f, 150f),
                Part(PartShape.Block, 0x6D4C41, 0.5f, 0.12f, 90f, 110f),
                Part(PartShape.Block, 0x4E342E, 0.82f, 0.12f, 100f, 170f),
                Part(PartShape.Circle, 0x78909C, 0.5f, 0.86f, 30f, 14f, PartMotion.Sway, 0.3f, 0.2f),
                Part(PartShape.Circle, 0x1E88E5, 0.34f, 0.55f, 40f, 40f, PartMotion.Bob, 0.12f, 0.8f),
            ],
            Headline = "Run the rooftops",
            Body = "Leap from tower to tower, dodge the drones and unlock 40 runners.",
            CallToAction = "Install now",
        },
        new()
        {
            Advertiser = "Coinleaf",
            IconLetter = "C",
            IconColor = Rgb(0x00897B),
            Sky = Rgb(0xE0F2F1),
            Picture =
            [
                Part(PartShape.Rounded, 0xB2DFDB, 0.5f, 0.12f, 340f, 8f),
                Part(PartShape.Rounded, 0x26A69A, 0.26f, 0.14f, 52f, 90f, PartMotion.Grow, 0f, 0.3f),
                Part(PartShape.Rounded, 0x00897B, 0.42f, 0.14f, 52f, 140f, PartMotion.Grow, 0f, 0.3f, 0.15f),
                Part(PartShape.Rounded, 0x00796B, 0.58f, 0.14f, 52f, 110f, PartMotion.Grow, 0f, 0.3f, 0.3f),
                Part(PartShape.Rounded, 0x004D40, 0.74f, 0.14f, 52f, 180f, PartMotion.Grow, 0f, 0.3f, 0.45f),
                Part(PartShape.Circle, 0xFFCA28, 0.84f, 0.7f, 44f, 44f, PartMotion.Bob, 0.04f, 0.5f),
            ],
            Headline = "Your money at a glance",
            Body = "See where every coin goes, in seconds a day. Free for your first 30 days.",
            CallToAction = "Try it free",
        },
        new()
        {
            Advertiser = "Hushwave",
            IconLetter = "H",
            IconColor = Rgb(0x3949AB),
            Sky = Rgb(0xD1D9FF),
            Picture =
            [
                Part(PartShape.Circle, 0xFFFFFF, 0.5f, 0.2f, 230f, 230f, PartMotion.Pulse, 0.08f, 0.4f),
                Part(PartShape.Circle, 0xE8EAF6, 0.5f, 0.27f, 170f, 170f, PartMotion.Pulse, 0.08f, 0.4f, 0.25f),
                Part(PartShape.Rounded, 0x283593, 0.5f, 0.62f, 170f, 26f),
                Part(PartShape.Rounded, 0x3949AB, 0.33f, 0.28f, 58f, 100f),
                Part(PartShape.Rounded, 0x3949AB, 0.67f, 0.28f, 58f, 100f),
            ],
            Headline = "Quiet, anywhere",
            Body = "Noise cancelling that lasts 40 hours on one charge. Free delivery this week.",
            CallToAction = "Shop now",
        },
    ];
}
