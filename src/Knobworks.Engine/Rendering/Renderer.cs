namespace Knobworks.Engine;

/// <summary>Draws something in the 3D scene with one or more materials.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] sharedMaterials = [DefaultMaterial.Instance];
    private bool ownsMaterials;

    /// <summary>The materials as assigned, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value is { Length: > 0 } ? value : [DefaultMaterial.Instance];
            ownsMaterials = false;
        }
    }

    /// <summary>The first material as assigned, possibly shared.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterials[0];
        set => SharedMaterials = [value ?? DefaultMaterial.Instance];
    }

    /// <summary>This renderer's own materials: copied from the shared ones on first use, so changing them recolours only this renderer.</summary>
    public Material[] Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                var copies = new Material[sharedMaterials.Length];
                for (var i = 0; i < copies.Length; i++) copies[i] = new Material(sharedMaterials[i]);
                sharedMaterials = copies;
                ownsMaterials = true;
            }
            return sharedMaterials;
        }
    }

    /// <summary>This renderer's own first material (see <see cref="Materials"/>).</summary>
    public Material Material
    {
        get => Materials[0];
        set
        {
            SharedMaterial = value;
            ownsMaterials = true;
        }
    }

    /// <summary>The material for sub-mesh <paramref name="index"/>: the last one when there are fewer materials than sub-meshes.</summary>
    public Material MaterialFor(int index) => sharedMaterials[Math.Min(index, sharedMaterials.Length - 1)];

    protected override void OnEnable() => EngineRuntime.Current.RenderWorld.Add(this);
    protected override void OnDisable() => EngineRuntime.Current.RenderWorld.Remove(this);

    /// <summary>Slot in the render world's list, for removal without a search.</summary>
    internal int WorldIndex = -1;
}

/// <summary>Draws a <see cref="Mesh"/> where its object is, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}

/// <summary>The plain material renderers start with.</summary>
internal static class DefaultMaterial
{
    public static readonly Material Instance = new("Default", new Color(0.8f, 0.8f, 0.8f));
}
