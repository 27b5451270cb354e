namespace Shellstack.Game.Ads;

/// <summary>How generous the simulated ad network is (the <c>--ads</c> option).</summary>
public enum AdNetworkMode
{
    /// <summary>Loads take a short seeded delay and now and then come back without an advertisement.</summary>
    Default = 0,
    /// <summary>Every request is filled at once.</summary>
    Always = 1,
    /// <summary>Nothing is ever available; show requests report failure.</summary>
    Never = 2,
}
