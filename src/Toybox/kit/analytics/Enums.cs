namespace Vorlik;

/// <summary>The kind of ad a warehouse ad message reports.</summary>
public enum AdType
{
    Interstitial = 0,
    Reward = 1,
}

/// <summary>How an ad ended. Offered to callers; no facade operation takes it.</summary>
public enum AdStatus
{
    Error = 0,
    Cancel = 1,
    Success = 2,
}

/// <summary>Whether a resource flow adds to the player's stock or takes from it.</summary>
public enum FlowType
{
    Source = 0,
    Sink = 1,
}
