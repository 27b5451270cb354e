using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Stack;

/// <summary>Puts the shell stack on the player object: the controller, its effects and the generator of its shells.</summary>
public static class StackFactory
{
    /// <summary>Shells are 1 x 1 across; this stretches the mesh's depth so the nested rims read from the chase camera.</summary>
    public const float ShellDepthScale = 1.3f;

    public static StackController AddStack(GameObject player, Transform stackTransform, int stackCount = 60)
    {
        var palette = GameMaterials.CreateGameMaterialList();

        var generator = stackTransform.GameObject.AddComponent<StackGenerator>();
        // Band colours: the whole palette plus one entry the bands never reach.
        generator.allMaterials = new List<Material>(palette) { GameMaterials.White };
        generator.colorMod = 3;
        generator.hatchTemplate = HatchTemplate;

        var handler = player.AddComponent<StackInteractionHandler>();
        handler.fakeShellController = CreateFakeShellController();

        var stack = player.AddComponent<StackController>();
        stack._materialList = palette;
        stack.initMaterial = GameMaterials.Red;
        stack.temporary = new Material("TemporaryShell", Color.White.WithAlpha(0.3f), SurfaceKind.Transparent);
        stack.shellTemplate = ShellTemplate;
        stack.stackCount = stackCount;
        stack.stackTransform = stackTransform;
        stack.stackGenerator = generator;
        stack.stackInteractionHandler = handler;
        stack.stackAnimation = player.AddComponent<StackAnimation>();
        return stack;
    }

    /// <summary>One closed shell: the cube band, full depth, in a plain colour until the generator bands it.</summary>
    public static readonly ObjectTemplate ShellTemplate = new("StackObject", parent =>
    {
        var go = new GameObject("StackObject", parent);
        go.Transform.LocalScale = new Vector3(1f, 1f, ShellDepthScale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ShellMeshFactory.Get(ShellShapes.Cube).MeshWithBlend;
        renderer.SharedMaterial = GameMaterials.White;
        renderer.SetBlendShapeWeight(0, 0f);
        var shell = go.AddComponent<StackObject>();
        shell.meshFilter = renderer;
        shell.CurrentShellShape = ShellShapes.Cube;
        return go;
    });

    /// <summary>The cap inside the innermost shell.</summary>
    public static readonly ObjectTemplate HatchTemplate = new("Hatch", parent =>
    {
        var go = new GameObject("Hatch", parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ShellMeshFactory.Get(ShellShapes.Cube).Hatch;
        renderer.SharedMaterial = GameMaterials.White;
        var hatch = go.AddComponent<HatchEntity>();
        hatch.meshFilter = renderer;
        hatch.meshRenderer = renderer;
        return go;
    });

    /// <summary>Loose shells stay where they were lost, so their maker is not under the moving player.</summary>
    private static FakeShellController CreateFakeShellController()
    {
        var go = new GameObject("FakeShellController");
        var controller = go.AddComponent<FakeShellController>();
        controller.poolableObject = FakeShellTemplate;
        return controller;
    }

    /// <summary>A loose shell with every look it can take: a burst, one model per shell shape, and the two halves of a cut.</summary>
    public static readonly ObjectTemplate FakeShellTemplate = new("FakeShell", p =>
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try
        {
            var go = new GameObject("FakeShell", p);
            var burstObject = new GameObject("Explosion", go.Transform);
            var burst = burstObject.AddComponent<ParticleBurst>();
            burst.Count = 28;
            burst.Speed = 7f;
            burst.Size = 0.22f;
            burst.Lifetime = 0.8f;
            var entity = go.AddComponent<FakeShellEntity>();
            entity.explosionParticle = burst;
            foreach (var shape in Enum.GetValues<ShellShapes>())
            {
                var modelObject = new GameObject(shape + "Shell", go.Transform);
                var model = modelObject.AddComponent<MeshRenderer>();
                model.Mesh = ShellMeshFactory.Get(shape).MeshWithBlend;
                model.SharedMaterial = GameMaterials.White;
                model.SetBlendShapeWeight(0, 0f);
                model.GameObject.SetActive(false);
                entity.shellModelDictionary.Add(shape, model);
            }

            var cutObject = new GameObject("CuttingCube", go.Transform);
            var pivot = new GameObject("Pivot", cutObject.Transform);
            var left = new GameObject("Left", pivot.Transform).AddComponent<MeshRenderer>();
            left.Mesh = ObstacleMeshes.CutHalf(right: false);
            left.SharedMaterial = GameMaterials.White;
            var right = new GameObject("Right", pivot.Transform).AddComponent<MeshRenderer>();
            right.Mesh = ObstacleMeshes.CutHalf(right: true);
            right.SharedMaterial = GameMaterials.White;
            var cut = cutObject.AddComponent<CuttingCubeEntity>();
            cut.leftMeshRenderer = left;
            cut.rightMeshRenderer = right;
            cut.pivot = pivot.Transform;
            cutObject.SetActive(false);
            entity.cuttingCubeEntity = cut;
            return go;
        }
        finally
        {
            rt.EndDeferCreate();
        }
    });
}
