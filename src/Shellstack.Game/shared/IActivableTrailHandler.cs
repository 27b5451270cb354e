namespace Shellstack.Game.Shared;

/// <summary>What the trail offer needs: switch to the trail being unlocked.</summary>
public interface IActivableTrailHandler
{
    /// <summary>The trail offer was watched: switch to the trail being unlocked.</summary>
    void ActivateActivableTrail();
}
