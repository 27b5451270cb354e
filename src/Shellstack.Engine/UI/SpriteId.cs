namespace Shellstack.Engine.UI;

/// <summary>
/// A picture an <see cref="Image"/> asks its host to draw, by number: the game gives its pictures
/// their numbers in one table and the host maps every number of that table to a drawing, so no
/// name is spelt twice. The default is no picture.
/// </summary>
public readonly record struct SpriteId(int Value)
{
    public static SpriteId None => default;
    public bool IsNone => Value == 0;

    public override string ToString() => IsNone ? "none" : $"sprite {Value}";
}
