using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Collectibles;

/// <summary>Pulls a pick-up into the magnet's volume: it becomes the magnet's child and slides to its centre.</summary>
internal static class MagnetPull
{
    public static void Attach(Transform item, Transform magnet, float speed)
    {
        item.SetParent(magnet, true);
        // Under the magnet the item would otherwise share the player's body, and volumes of one body
        // never meet: its own kinematic body keeps it meeting the player's detectors.
        if (item.GameObject.GetComponent<Rigidbody>() == null)
        {
            var body = item.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        float duration = Vector3.Distance(item.Position, magnet.Position) / speed;
        item.LocalMove(Vector3.Zero, duration).SetEase(Ease.Linear);
    }
}
