using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>
/// Builds the player object of the game scene: the moving root with its kinematic body, the runner,
/// the stack's parent with the shell stack, the two detector volumes and the count label.
/// </summary>
public static class PlayerFactory
{
    /// <summary>Sideways world units per canvas unit of drag: about three quarters of the 540-wide screen crosses the road.</summary>
    public const float HorizontalSpeed = 0.03f;

    /// <summary>Forward speed (world units per second); a level's road takes roughly 12 to 20 seconds.</summary>
    public const float VerticalSpeed = 12f;

    public const float FallBackZPosition = 3f;
    public const float FallBackDuration = 0.4f;
    public const int StackCount = 60;

    /// <summary>The runner's place behind the stack's centre; the shells are about 0.65 deep.</summary>
    public const float RunnerZ = -0.62f;

    /// <summary>Lifts the count over the runner's head, onto the upper half of the innermost shell.</summary>
    public const float LabelHeight = 0.6f;

    /// <summary>Small enough for its head to stay under the count and inside the bigger shells.</summary>
    public const float RunnerScale = 0.8f;

    private static readonly Material Suit = new("RunnerSuit", Color.FromHex("#00C2A8"));
    private static readonly Material Skin = new("RunnerSkin", Color.FromHex("#FFD7B5"));
    private static readonly Material Cap = new("RunnerCap", Color.FromHex("#FF4D5E"));
    private static readonly Material Shoes = new("RunnerShoes", Color.FromHex("#F4F6FB"));
    private static readonly Material Eyes = new("RunnerEyes", Color.FromHex("#1B1F3B"), SurfaceKind.Unlit);

    public static PlayerController Create(Transform? parent)
    {
        var runtime = Runtime.Current;
        // Wire everything first so that every component starts with its references in place.
        runtime.BeginDeferCreate();
        try
        {
            return Build(parent);
        }
        finally
        {
            runtime.EndDeferCreate();
        }
    }

    private static PlayerController Build(Transform? parent)
    {
        var root = new GameObject("Player", parent) { Tag = TagNames.PLAYER, Layer = LayerNames.PLAYER_INT };
        // Kinematic: code moves it; the body lets the child volumes meet the level's volumes.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var movement = root.AddComponent<MovementController>();
        movement.horizontalSpeed = HorizontalSpeed;
        movement.verticalSpeed = VerticalSpeed;
        movement.fallBackZPosition = FallBackZPosition;
        movement.fallBackDuration = FallBackDuration;

        var stackObject = new GameObject("StackParent", root.Transform) { Layer = LayerNames.PLAYER_INT };
        var stackTransform = stackObject.Transform;
        var stack = StackFactory.AddStack(root, stackTransform, StackCount);

        var collectibleDetector = AddDetector<CollectibleDetector>("CollectibleDetector", stackTransform, TagNames.COLLECTIBLE_DETECTOR);
        var interactiveDetector = AddDetector<InteractiveDetector>("InteractiveDetector", stackTransform, TagNames.PLAYER);

        var label = ShellCountLabelFactory.Create(stackTransform, player: true, highForNotAbove: LabelHeight);

        var particleObject = new GameObject("UpgradeParticle", stackTransform);
        var particle = particleObject.AddComponent<ParticleBurst>();
        particle.Color = Color.FromHex("#FFD23F");
        particle.Count = 30;
        particle.Speed = 5f;
        particle.Lifetime = 0.8f;
        particle.Size = 0.2f;
        particle.Bias = new Vector3(0f, 5f, 0f);
        particleObject.SetActive(false);

        // The trail keeps itself half a shell below this point, which puts it just above the road.
        var trailParent = new GameObject("TrailParent", stackTransform);
        trailParent.Transform.LocalPosition = new Vector3(0f, -0.99f, -0.3f);

        BuildRunner(root.Transform, stackTransform, movement);

        var player = root.AddComponent<PlayerController>();
        player.movementController = movement;
        player.stackController = stack;
        player.playerTransform = root.Transform;
        player.stackTransform = stackTransform;
        player.collectibleDetector = collectibleDetector;
        player.interactiveDetector = interactiveDetector;
        player.shellCountTextHandler = label;
        player.upgradeParticle = particle;
        player.trailParent = trailParent.Transform;
        player.boostController = BuildBoosts(root, stackTransform, player);
        var moves = root.AddComponent<MovementInteractionHandler>();
        moves.PlayerAnimationController = player;
        player.movementInteractionHandler = moves;
        return player;
    }

    public const float ShieldDuration = 8f;
    public const float GhostDuration = 6f;
    public const float MagnetDuration = 10f;
    /// <summary>The bubble's size around an empty stack; the boost scales it with the count.</summary>
    public const float ShieldBubbleSize = 2.6f;

    private static readonly Material ShieldSurface = new("ShieldBubble", Color.FromHex("#2EC4F0").WithAlpha(0.32f), SurfaceKind.Transparent) { Emission = 0.3f };
    private static readonly Material MagnetRed = new("MagnetRed", Color.FromHex("#FF4D5E"));
    private static readonly Material MagnetTip = new("MagnetTip", Color.FromHex("#F4F6FB"));

    private static BoostController BuildBoosts(GameObject root, Transform stackTransform, PlayerController player)
    {
        var boosts = new GameObject("Boosts", root.Transform) { Layer = LayerNames.PLAYER_INT };
        var controller = boosts.AddComponent<BoostController>();
        controller.playerController = player;

        var shieldObject = new GameObject("ShieldBoost", boosts.Transform);
        var shield = shieldObject.AddComponent<ShieldBoost>();
        shield.duration = ShieldDuration;
        shield.BoostController = controller;
        // The scaled object sits on the stack; the bubble inside it is sized to enclose the shells.
        var bubbleRoot = new GameObject("Shield", stackTransform);
        bubbleRoot.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Part("Bubble", bubbleRoot.Transform, "sphere", ShieldSurface, Vector3.Zero, new Vector3(ShieldBubbleSize, ShieldBubbleSize, ShieldBubbleSize));
        bubbleRoot.SetActive(false);
        shield.shield = bubbleRoot;
        controller.shieldBoost = shield;

        var ghost = new GameObject("GhostBoost", boosts.Transform).AddComponent<GhostBoost>();
        ghost.duration = GhostDuration;
        ghost.BoostController = controller;
        controller.ghostBoost = ghost;

        var magnetObject = new GameObject("MagnetBoost", root.Transform) { Layer = LayerNames.PLAYER_INT };
        var volume = magnetObject.AddComponent<Collider>();
        volume.IsTrigger = true;
        var magnet = magnetObject.AddComponent<MagnetBoost>();
        magnet.duration = MagnetDuration;
        magnet.BoostController = controller;
        magnet.boxCollider = volume;
        magnet.stackTransform = stackTransform;
        var visual = new GameObject("MagnetVisual", stackTransform);
        visual.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        Part("Bend", visual.Transform, "cube", MagnetRed, new Vector3(0f, 0.32f, 0f), new Vector3(0.72f, 0.16f, 0.2f));
        Part("LeftArm", visual.Transform, "cube", MagnetRed, new Vector3(-0.28f, 0.08f, 0f), new Vector3(0.16f, 0.42f, 0.2f));
        Part("RightArm", visual.Transform, "cube", MagnetRed, new Vector3(0.28f, 0.08f, 0f), new Vector3(0.16f, 0.42f, 0.2f));
        Part("LeftTip", visual.Transform, "cube", MagnetTip, new Vector3(-0.28f, -0.18f, 0f), new Vector3(0.17f, 0.12f, 0.21f));
        Part("RightTip", visual.Transform, "cube", MagnetTip, new Vector3(0.28f, -0.18f, 0f), new Vector3(0.17f, 0.12f, 0.21f));
        magnet.magnetVisualTransform = visual.Transform;
        var particleObject = new GameObject("MagnetParticle", visual.Transform);
        var particle = particleObject.AddComponent<ParticleBurst>();
        particle.Color = Color.FromHex("#FF4D5E");
        particle.Count = 20;
        particle.Speed = 3f;
        particle.Lifetime = 0.6f;
        particle.Size = 0.15f;
        magnet.magnetParticle = particle;
        controller.magnetBoost = magnet;
        return controller;
    }

    private static T AddDetector<T>(string name, Transform stackTransform, string tag) where T : Detector, new()
    {
        var go = new GameObject(name, stackTransform) { Tag = tag, Layer = LayerNames.PLAYER_INT };
        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        // The innermost shell's size until the first count change sets the real one.
        box.Size = new Vector3(1f, 1f, 0.5f);
        var detector = go.AddComponent<T>();
        detector.boxCollider = box;
        return detector;
    }

    /// <summary>
    /// A small round runner just behind the stack (on the camera's side), arms forward under it, so
    /// that it reads as carrying the stack ahead of itself.
    /// </summary>
    private static void BuildRunner(Transform root, Transform stackTransform, MovementController movement)
    {
        var runner = new GameObject("Body", root);
        runner.Transform.LocalPosition = new Vector3(0f, 0f, RunnerZ);
        runner.Transform.LocalScale = new Vector3(RunnerScale, RunnerScale, RunnerScale);

        var leftHip = new GameObject("LeftHip", runner.Transform).Transform;
        leftHip.LocalPosition = new Vector3(-0.11f, 0.36f, 0f);
        Part("Leg", leftHip, "cylinder", Suit, new Vector3(0f, -0.16f, 0f), new Vector3(0.13f, 0.3f, 0.13f));
        Part("Shoe", leftHip, "sphere", Shoes, new Vector3(0f, -0.32f, -0.03f), new Vector3(0.16f, 0.1f, 0.22f));
        var rightHip = new GameObject("RightHip", runner.Transform).Transform;
        rightHip.LocalPosition = new Vector3(0.11f, 0.36f, 0f);
        Part("Leg", rightHip, "cylinder", Suit, new Vector3(0f, -0.16f, 0f), new Vector3(0.13f, 0.3f, 0.13f));
        Part("Shoe", rightHip, "sphere", Shoes, new Vector3(0f, -0.32f, -0.03f), new Vector3(0.16f, 0.1f, 0.22f));

        Part("Torso", runner.Transform, "sphere", Suit, new Vector3(0f, 0.58f, 0f), new Vector3(0.46f, 0.52f, 0.36f));
        // Arms reach forward to the stack's lower edge.
        Part("LeftArm", runner.Transform, "sphere", Suit, new Vector3(-0.25f, 0.64f, 0.2f), new Vector3(0.12f, 0.12f, 0.4f));
        Part("RightArm", runner.Transform, "sphere", Suit, new Vector3(0.25f, 0.64f, 0.2f), new Vector3(0.12f, 0.12f, 0.4f));
        Part("Head", runner.Transform, "sphere", Skin, new Vector3(0f, 1.02f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        Part("Cap", runner.Transform, "sphere", Cap, new Vector3(0f, 1.14f, 0f), new Vector3(0.42f, 0.2f, 0.42f));
        Part("Brim", runner.Transform, "cube", Cap, new Vector3(0f, 1.1f, 0.2f), new Vector3(0.26f, 0.03f, 0.16f));
        // It faces the way it runs (+z), its back to the chase camera; the eyes show when a camera looks back.
        Part("LeftEye", runner.Transform, "sphere", Eyes, new Vector3(-0.08f, 1.04f, 0.18f), new Vector3(0.06f, 0.08f, 0.04f));
        Part("RightEye", runner.Transform, "sphere", Eyes, new Vector3(0.08f, 1.04f, 0.18f), new Vector3(0.06f, 0.08f, 0.04f));

        var view = runner.AddComponent<PlayerBodyView>();
        view.stackTransform = stackTransform;
        view.movementController = movement;
        view.leftLeg = leftHip;
        view.rightLeg = rightHip;
    }

    private static void Part(string name, Transform parent, string mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Shared(mesh);
        renderer.SharedMaterial = material;
    }
}
