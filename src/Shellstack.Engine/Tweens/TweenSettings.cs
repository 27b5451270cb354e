/*
 * Normalises delay, loop and time-scale settings before storing them on a core; a null core makes
 * every call a no-op.
 */
namespace Shellstack.Engine.Tweens;

/// <summary>The settings shared by tweens and sequences, applied through a handle's live core.</summary>
internal static class TweenSettings
{
    internal static void SetDelay(TweenCore? c, float delay)
    {
        if (c == null || c.Parent != null) return;
        // NaN, infinite and negative delays become 0.
        c.Delay = float.IsFinite(delay) && delay > 0 ? delay : 0;
    }

    internal static void SetLoops(TweenCore? c, int loops, LoopType loopType)
    {
        if (c == null || c.Parent != null) return;
        // -5 is stored as -1 (endless), 0 as 1.
        c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        c.LoopType = loopType;
    }

    internal static void SetUpdate(TweenCore? c, bool ignoreTimeScale)
    {
        if (c != null) c.Unscaled = ignoreTimeScale;
    }
}
