using Shellstack.Engine.UI;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>One shape the shop lists, with the picture on its card.</summary>
public sealed class ShellShapeProductData
{
    public ShellShapes shellShape;
    public SpriteId sprite;

    public ShellShapeProductData() { }

    public ShellShapeProductData(ShellShapes shellShape, SpriteId sprite)
    {
        this.shellShape = shellShape;
        this.sprite = sprite;
    }

    public ShellShapes ShellShape => shellShape;
    public SpriteId Sprite => sprite;
}
