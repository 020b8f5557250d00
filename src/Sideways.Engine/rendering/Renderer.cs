namespace Sideways.Engine;

/// <summary>
/// Base of components that draw their object with a material. <see cref="sharedMaterial"/> is the
/// material as assigned (possibly shared with other renderers); the first read of
/// <see cref="material"/> gives this renderer its own copy, so colour changes through it touch
/// only this object. Copies of a template get their own copy on their own first read.
/// </summary>
public abstract class Renderer : Component
{
    Material? materialField;

    public Material? sharedMaterial
    {
        get => materialField;
        set => materialField = value;
    }

    /// <summary>This renderer's own material: cloned from the shared one on first access (a new lit material when none).</summary>
    public Material material
    {
        get
        {
            if (materialField == null || !ReferenceEquals(materialField.instanceOwner, this))
            {
                var copy = materialField != null ? new Material(materialField) : new Material();
                copy.name = (materialField?.name ?? "Default") + " (Instance)";
                copy.instanceOwner = this;
                materialField = copy;
            }
            return materialField;
        }
        set => materialField = value;
    }

    /// <summary>Among blended renderers at the same distance, higher orders are drawn later (on top).</summary>
    public int sortingOrder { get; set; }
}
