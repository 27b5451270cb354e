/*
 * Swaps chosen objects of a level for a shell-shape lens. The registered template builds an area
 * that holds only names; PrepareLevel later resolves them to objects, shows the lens and hides
 * those objects.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Flow;

/// <summary>A part of a level that can show a shell-shape lens in place of other objects.</summary>
public sealed class ReplaceArea : Component
{
    public const string TemplateName = "ReplaceArea";

    public ShellShapeChangerLensEntity? lens;
    public List<GameObject?> disableObjects = new();
    /// <summary>Layouts name the objects to hide; they are found among the area's children when needed.</summary>
    public List<string> disableObjectNames = new();

    public void PrepareLevel(ShellShapes shape, SignalBus signalBus)
    {
        // Must come first, since it fills both the lens and the list that is hidden below.
        ResolveLayoutReferences();
        lens?.Show(shape, signalBus);
        foreach (var o in disableObjects)
            if (o != null) o.SetActive(false);
    }

    private void ResolveLayoutReferences()
    {
        // Inactive children are searched too, so a lens that starts hidden is found.
        lens ??= GameObject.GetComponentInChildren<ShellShapeChangerLensEntity>(includeInactive: true);
        foreach (var name in disableObjectNames)
        {
            var child = Transform.Find(name);
            // PrepareLevel can run once per matching shape on the same area, so the check keeps an
            // object from being listed twice. A name without a match is passed over.
            if (child != null && !disableObjects.Contains(child.GameObject)) disableObjects.Add(child.GameObject);
        }
    }

    public static void Register() =>
        LevelTemplates.Register(TemplateName, (parent, f) =>
        {
            var go = new GameObject("ReplaceArea", parent);
            var area = go.AddComponent<ReplaceArea>();
            var names = f.GetArray("DisableObjects");
            if (names.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var n in names.EnumerateArray())
                {
                    // A non-string entry stops the level load with an error that names the field.
                    if (n.ValueKind != System.Text.Json.JsonValueKind.String) throw f.Fault("DisableObjects", "expected names of the area's children");
                    area.disableObjectNames.Add(n.GetString()!);
                }
            return go;
        });
}
