namespace Shellstack.Game.Shared;

/// <summary>The ad network's report of every advertisement it shows, with what it earned.</summary>
public interface IAdImpressionSource
{
    event Action<ImpressionData>? ImpressionDataReady;
}
