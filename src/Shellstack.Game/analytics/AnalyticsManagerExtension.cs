namespace Shellstack.Game.Analytics;

/// <summary>Reports level and coin events to every sink, in the order of the array.</summary>
public static class AnalyticsManagerExtension
{
    public static void SendLevelLoadedEvent(this IHyperCasualAnalyticsManager[] managers, int levelName)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendLevelLoadedEvent(levelName);
    }

    public static void SendLevelStartedEvent(this IHyperCasualAnalyticsManager[] managers, int levelName)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendLevelStartedEvent(levelName);
    }

    public static void SendLevelFinishedEvent(this IHyperCasualAnalyticsManager[] managers, int levelName)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendLevelFinishedEvent(levelName);
    }

    public static void SendLevelFailedEvent(this IHyperCasualAnalyticsManager[] managers, int levelName)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendLevelFailedEvent(levelName);
    }

    /// <summary>Note the order: earned coins before the balance (the sinks take the balance first).</summary>
    public static void SendTransactionEvent(this IHyperCasualAnalyticsManager[] managers, int levelName, int earnedCoin, int totalCoin)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendTransactionEvent(levelName, totalCoin, earnedCoin);
    }

    /// <summary>Note the order: earned coins before the balance (the sinks take the balance first).</summary>
    public static void SendFailTransactionEvent(this IHyperCasualAnalyticsManager[] managers, int levelName, int earnedCoin, int totalCoin)
    {
        for (int i = 0; i < managers.Length; i++) managers[i].SendFailTransactionEvent(levelName, totalCoin, earnedCoin);
    }
}
