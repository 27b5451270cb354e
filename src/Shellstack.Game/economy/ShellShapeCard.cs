using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>A shape's card in the shop: its picture, locked or unlocked, selected or not.</summary>
public sealed class ShellShapeCard : Component
{
    public Image image = null!;
    public GameObject lockImage = null!;
    public GameObject unlockImage = null!;
    public GameObject unselectedImage = null!;
    public Button? button;

    private ShellShapes _shellShape;
    private ShopController? _shopController;
    private bool _hasProduct;

    public ShellShapes ShellShape => _shellShape;
    public bool HasProduct => _hasProduct;
    public bool IsSelected => !unselectedImage.ActiveSelf;

    public void SetProductData(ShellShapeProductData data)
    {
        image.Sprite = data.Sprite;
        _shellShape = data.ShellShape;
    }

    public void SetShopController(ShopController shopController) => _shopController = shopController;

    public void OnClickButton() => _shopController?.OnClickShellShapeCard(_shellShape);

    public void SetHasProduct(bool hasProduct) => _hasProduct = hasProduct;

    /// <summary>Shows the lock or the unlocked mark. A locked card takes no presses: a shape not
    /// owned must not become the one played with for free.</summary>
    public void OnChangedHasProduct()
    {
        unlockImage.SetActive(_hasProduct);
        lockImage.SetActive(!_hasProduct);
        if (button != null) button.Interactable = _hasProduct;
    }

    public void UpdateCardSelectedState(ShellShapes selected) => unselectedImage.SetActive(selected != _shellShape);
}
