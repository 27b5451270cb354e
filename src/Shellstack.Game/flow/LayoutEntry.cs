using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>Which entry of the level file an object was built from, so tools and messages can name it.</summary>
public sealed class LayoutEntry : Component
{
    /// <summary>The entry's place in the file, for example <c>Layout[3].Children[0]</c>.</summary>
    public string Path { get; set; } = "";
    public string Template { get; set; } = "";
}
