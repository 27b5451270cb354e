namespace Shellstack.Desktop;

/// <summary>Counts the draw calls a frame issues: every mesh drawn and every batch of 2D shapes and text flushed.</summary>
internal static class DrawStats
{
    private static int _calls;

    public static void Count(int calls = 1) => _calls += calls;

    /// <summary>The calls since the last take (the frame's closing flush included).</summary>
    public static int TakeFrame()
    {
        int n = _calls + 1;
        _calls = 0;
        return n;
    }
}
