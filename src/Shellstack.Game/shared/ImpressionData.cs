namespace Shellstack.Game.Shared;

/// <summary>What the ad network says about one advertisement it has shown.</summary>
public sealed class ImpressionData
{
    public ImpressionData(string adNetwork, string instanceName, string adUnit, double? revenue, bool isSimulated)
    {
        AdNetwork = adNetwork;
        InstanceName = instanceName;
        AdUnit = adUnit;
        Revenue = revenue;
        IsSimulated = isSimulated;
    }

    /// <summary>The network that filled the advertisement.</summary>
    public string AdNetwork { get; }
    public string InstanceName { get; }
    /// <summary>The advertisement's format: "rewarded_video", "interstitial" or "banner".</summary>
    public string AdUnit { get; }
    /// <summary>Earned by this impression, in US dollars; absent when the network does not know.</summary>
    public double? Revenue { get; }
    /// <summary>True when the figures are made up by the simulated network rather than earned.</summary>
    public bool IsSimulated { get; }
}
