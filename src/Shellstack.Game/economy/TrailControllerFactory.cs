using Shellstack.Engine;

namespace Shellstack.Game.Economy;

/// <summary>Builds the game scene's trail controller with every trail look.</summary>
public static class TrailControllerFactory
{
    public static TrailController Create(Transform? parent)
    {
        var go = new GameObject("TrailController", parent);
        var controller = go.AddComponent<TrailController>();
        controller.trailDataList = TrailLooks.CreateTrailDataList();
        return controller;
    }
}
