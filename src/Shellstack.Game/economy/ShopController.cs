using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>
/// The shape shop of the waiting screen: a card per shape, owned ones unlocked, the one in use
/// selected. Pressing a card reshapes the waiting stack at once and saves the shape for later
/// levels. Shapes are not bought here; a won level's shape offer is how they become owned.
/// </summary>
public sealed class ShopController : Component
{
    public GameObject shopPanel = null!;
    public Transform shellShapeCardParent = null!;
    public ObjectTemplate shellShapeCard = null!;
    public List<ShellShapeProductData> shellShapeProductDataList = new();
    public GameObject shopView = null!;
    /// <summary>The view's open and close buttons (both toggle the panel).</summary>
    public Engine.UI.Button? openButton;
    public Engine.UI.Button? closeButton;
    /// <summary>Cards per row and the step between card centres, in canvas units.</summary>
    public int cardColumns = 3;
    public Vector2 cardStep = new(140f, 170f);

    private List<ShellShapeCard> _instantiatedCards = new();
    private bool _isActive;

    public IShellShapeHandler? ShellShapeHandler { get; set; }

    public bool IsActive => _isActive;
    public IReadOnlyList<ShellShapeCard> Cards => _instantiatedCards;

    protected override void OnStart()
    {
        _instantiatedCards = new List<ShellShapeCard>();
        GenerateCards();
        SetCardsSelected();
    }

    public void GenerateCards()
    {
        var handler = ShellShapeHandler ?? throw new InvalidOperationException("ShopController: no ShellShapeHandler was set before the cards are made");
        for (int i = 0; i < shellShapeProductDataList.Count; i++)
        {
            var product = shellShapeProductDataList[i];
            var go = shellShapeCard.Instantiate(shellShapeCardParent);
            var card = go.GetComponent<ShellShapeCard>() ?? throw new InvalidOperationException($"ShopController: card template '{shellShapeCard.Name}' has no ShellShapeCard");
            Place(go, i);
            card.SetProductData(product);
            card.SetShopController(this);
            card.SetHasProduct(handler.HasShellShape(product.ShellShape));
            card.OnChangedHasProduct();
            _instantiatedCards.Add(card);
        }
    }

    private void Place(GameObject card, int index)
    {
        if (card.GetComponent<UiRect>() is not { } rect) return;
        int rows = (shellShapeProductDataList.Count + cardColumns - 1) / cardColumns;
        int column = index % cardColumns, row = index / cardColumns;
        rect.AnchoredPosition = new Vector2((column - (cardColumns - 1) / 2f) * cardStep.X, (row - (rows - 1) / 2f) * cardStep.Y);
    }

    public void SetCardsSelected()
    {
        if (ShellShapeHandler == null) return;
        for (int i = 0; i < _instantiatedCards.Count; i++)
            _instantiatedCards[i].UpdateCardSelectedState(ShellShapeHandler.GetLastUsedShellShapes());
    }

    public void OnClickShellShapeCard(ShellShapes shellShape)
    {
        if (ShellShapeHandler == null) return;
        ShellShapeHandler.ChangeShellShape(shellShape);
        ShellShapeHandler.SetLastUsedAndOwnedShellShape(shellShape);
        SetCardsSelected();
    }

    public void ToggleIsActive()
    {
        _isActive = !_isActive;
        shopPanel.SetActive(_isActive);
    }

    public void SetActiveShopView(bool active) => shopView.SetActive(active);
}
