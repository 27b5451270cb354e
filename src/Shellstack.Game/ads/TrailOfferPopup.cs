using Shellstack.Engine.UI;
using Shellstack.Game.Shared;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Ads;

/// <summary>The unlocked trail offer after a won level: a preview ribbon in the trail's looks.</summary>
public sealed class TrailOfferPopup : OfferPopup
{
    public Image? windowedTrailMesh;
    public Image? unWindowedTrailMesh;
    /// <summary>Per trail, the picture the preview takes.</summary>
    public SerializableDictionary<TrailTypes, SpriteId> windowedShellList = new();
    public SerializableDictionary<TrailTypes, SpriteId> unWindowedShellList = new();

    public void Show(bool useWindow, TrailTypes type, Action accept, Action? offer, Action? reject, Action? onClosePopup)
    {
        Show(useWindow, accept, offer, reject, onClosePopup);
        var mesh = useWindow ? windowedTrailMesh : unWindowedTrailMesh;
        var looks = useWindow ? windowedShellList : unWindowedShellList;
        if (mesh != null && looks.TryGetValue(type, out var sprite)) mesh.Sprite = sprite;
    }
}
