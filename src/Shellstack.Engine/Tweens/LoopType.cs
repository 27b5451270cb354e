namespace Shellstack.Engine.Tweens;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards on every second loop.</summary>
    Yoyo,
    /// <summary>Carry on from the end, adding the same change again. On a sequence this replays like <see cref="Restart"/>.</summary>
    Incremental,
}
