using Shellstack.Engine;

namespace Shellstack.Game.Ads;

/// <summary>Builds the game scene's ad service object.</summary>
public static class AdManagerFactory
{
    /// <summary>An "AdManager" object under <paramref name="parent"/> (a scene root when null). Made
    /// while the scene is built, it is injected before its creation step runs.</summary>
    public static AdManager Create(Transform? parent)
    {
        var go = new GameObject("AdManager", parent);
        return go.AddComponent<AdManager>();
    }
}
