/*
 * Gives game scenes the camera injected under the id "MainCamera".
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Frame;

public abstract class BaseGameScene : BaseScene
{
    [Inject(Id = "MainCamera")] public Camera MainCamera { get; set; } = null!;
}
