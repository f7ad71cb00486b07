namespace Chordway.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. <see cref="SharedMaterial"/> is the (possibly shared)
/// material asset; reading <see cref="Material"/> gives this renderer its own copy on first use, so changing it does
/// not touch the shared asset. Without a mesh, the designer field "primitive" builds a shared unit primitive.
/// </summary>
public class MeshRenderer : Renderer
{
    [SerializeField] private Material? material;

    /// <summary>Shape to use when no mesh is set.</summary>
    public PrimitiveType primitive = PrimitiveType.None;

    /// <summary>Dispose the mesh when this renderer is destroyed (for meshes built for this renderer alone).</summary>
    public bool ownsMesh;

    private Mesh? _mesh;
    private Material? _instance;

    /// <summary>The mesh drawn; null draws the <see cref="primitive"/> (or nothing).</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? (primitive == PrimitiveType.None ? null : Primitives.Shared(primitive));
        set => _mesh = value;
    }

    /// <summary>The material as assigned (not copied).</summary>
    public Material? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// This renderer's own material: the first read after a material was assigned replaces it with a copy, later
    /// reads return that copy. Setting assigns without copying.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_instance is null || !ReferenceEquals(material, _instance))
            {
                _instance = material?.Clone() ?? new Material(ShaderKind.Unlit, "Default");
                material = _instance;
            }
            return _instance;
        }
        set => material = value;
    }

    /// <summary>True when <see cref="Material"/> has made this renderer's own copy of the current material.</summary>
    public bool HasOwnMaterial => _instance is not null && ReferenceEquals(material, _instance);

    public override RenderLayer Layer => material switch
    {
        null => RenderLayer.Opaque,
        { RenderQueue: < Material.QueueGeometry - 500 } => RenderLayer.Background,
        { IsTransparent: true } => RenderLayer.Transparent,
        _ => RenderLayer.Opaque,
    };

    public override int RenderQueue => material?.RenderQueue ?? Material.QueueGeometry;

    public override void Draw(RenderContext context)
    {
        var mesh = Mesh;
        if (mesh is null || material is null) return;
        // A ball faded out completely costs nothing.
        if (material.HasProperty("Opacity") && material.GetFloat("Opacity") <= 0f) return;
        SceneRenderer.DrawMesh(mesh, material, Transform.LocalToWorldMatrix, context);
    }

    protected override void OnDestroy()
    {
        if (ownsMesh) _mesh?.Dispose();
    }
}
