namespace Shellstack.Desktop.Tests;

public sealed class PlacementPollTests
{
    public static TheoryData<bool[], int[]> Cases => new()
    {
        // Quiet frames: the first asks, then every interval.
        { Frames(2 * PlacementPoll.Interval + 1), new[] { 0, PlacementPoll.Interval, 2 * PlacementPoll.Interval } },
        // A resize or a focus change asks at once and starts the count again.
        { Frames(PlacementPoll.Interval + 6, changedAt: 5), new[] { 0, 5, 5 + PlacementPoll.Interval } },
        // Changes on frames in a row ask on each of them.
        { Frames(4, changedAt: 1, alsoAt: 2), new[] { 0, 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Asks_on_the_first_frame_every_interval_and_whenever_the_window_changed(bool[] changed, int[] expected)
    {
        var poll = new PlacementPoll();
        var asked = new List<int>();
        for (int frame = 0; frame < changed.Length; frame++)
            if (poll.Due(changed[frame])) asked.Add(frame);
        Assert.Equal(expected, asked);
    }

    private static bool[] Frames(int count, int changedAt = -1, int alsoAt = -1)
    {
        var frames = new bool[count];
        if (changedAt >= 0) frames[changedAt] = true;
        if (alsoAt >= 0) frames[alsoAt] = true;
        return frames;
    }
}
