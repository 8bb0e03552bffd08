namespace Toybox.Ads.Network;

/// <summary>The ad-network layer. No network is wired in yet, so it never initialises and every request fails.</summary>
public static class AdsManager
{
    public static bool HasInit { get; private set; }
}
