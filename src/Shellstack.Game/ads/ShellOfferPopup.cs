using Shellstack.Engine;
using Shellstack.Game.Stack;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Ads;

/// <summary>The new shell shape offer after a won level, with a preview of the shape.</summary>
public sealed class ShellOfferPopup : OfferPopup
{
    public SerializableDictionary<ShellShapes, GameObject> windowedShellList = new();
    public SerializableDictionary<ShellShapes, GameObject> unWindowedShellList = new();

    public void Show(bool useWindow, ShellShapes type, Action accept, Action? offer, Action? reject, Action? onClosePopup)
    {
        Show(useWindow, accept, offer, reject, onClosePopup);
        foreach (var pair in useWindow ? windowedShellList : unWindowedShellList)
            pair.Value.SetActive(pair.Key == type);
    }
}
