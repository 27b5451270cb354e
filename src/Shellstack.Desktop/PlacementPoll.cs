namespace Shellstack.Desktop;

/// <summary>
/// When the window's place is asked for: every ask is a round trip to the display, and the place
/// only matters when it is saved at the close. So every <see cref="Interval"/> frames, and at once
/// when the window was resized or lost the focus (a minimise or a drag to another screen starts so).
/// </summary>
public sealed class PlacementPoll
{
    public const int Interval = 30;

    // The first frame asks.
    private int _sinceLast = Interval;

    /// <summary>True when this frame should ask.</summary>
    public bool Due(bool windowChanged)
    {
        if (!windowChanged && ++_sinceLast < Interval) return false;
        _sinceLast = 0;
        return true;
    }
}
