/*
 * Makes a new game object under the given parent, adds the finish scenario controller to it and
 * returns that component.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Finish;

/// <summary>Builds the game scene's finish scenario controller.</summary>
public static class FinishScenarioFactory
{
    public static FinishScenarioController Create(Transform? parent)
    {
        var go = new GameObject("FinishScenarioController", parent);
        return go.AddComponent<FinishScenarioController>();
    }
}
