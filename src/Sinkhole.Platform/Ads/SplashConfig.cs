namespace Sinkhole.Platform.Ads;

/// <summary>The first network's splash settings: a template theme number and an orientation number (2: automatic).</summary>
public readonly record struct SplashConfig(int TemplateTheme, int Orientation);
