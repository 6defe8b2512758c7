namespace Sinkhole.Engagement;

/// <summary>The other phone platform's rate prompt: nothing there yet, and nothing calls it.</summary>
public static class NativeIosRate
{
    public static void RequestReview()
    {
    }
}
