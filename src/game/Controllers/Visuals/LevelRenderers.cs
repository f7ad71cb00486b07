using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Splines;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>Draws the bent mesh of a spline mesh on the same object with one material, re-uploading it when it was rebuilt.</summary>
public sealed class SplineMeshSurface : Renderer
{
    /// <summary>The material the surface is drawn with.</summary>
    public Material? material;

    private SplineMesh? _source;
    private Mesh? _mesh;
    private int _uploadedVersion = -1;
    private MeshData? _uploadedFrom;

    public override RenderLayer Layer => material is { IsTransparent: true } ? RenderLayer.Transparent : RenderLayer.Opaque;

    public override int RenderQueue => material?.RenderQueue ?? Material.QueueGeometry;

    protected override void Awake() => _source = GetComponent<SplineMesh>();

    public override void Draw(RenderContext context)
    {
        if (_source is null || material is null) return;
        var data = _source.Result;
        if (data.IsEmpty) return;
        if (!ReferenceEquals(data, _uploadedFrom) || data.Version != _uploadedVersion)
        {
            _mesh ??= new Mesh($"{Name} surface") { Dynamic = true };
            _mesh.SetData(data.PositionSpan, data.TriangleSpan, data.NormalSpan, data.UvSpan, data.ColorSpan);
            _uploadedFrom = data;
            _uploadedVersion = data.Version;
        }
        SceneRenderer.DrawMesh(_mesh!, material, Transform.LocalToWorldMatrix, context);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}

/// <summary>Draws a <see cref="CurveLine"/> on the same object as a glowing camera-facing ribbon.</summary>
public sealed class CurveLineRibbon : Renderer
{
    /// <summary>The material of the ribbon (an additive band unless set).</summary>
    public Material? material;

    private CurveLine? _line;
    private Mesh? _mesh;

    public override RenderLayer Layer => RenderLayer.Transparent;

    public override int RenderQueue => material?.RenderQueue ?? Material.QueueTransparent;

    protected override void Awake() => _line = GetComponent<CurveLine>();

    public override void Draw(RenderContext context)
    {
        if (_line is null || material is null) return;
        var strip = _line.BuildStrip(context.CameraPosition);
        if (strip.IsEmpty) return;
        _mesh ??= new Mesh($"{Name} ribbon") { Dynamic = true };
        _mesh.SetData(strip.PositionSpan, strip.TriangleSpan, strip.NormalSpan, strip.UvSpan, strip.ColorSpan);
        SceneRenderer.DrawMesh(_mesh, material, Matrix4x4.Identity, context);
    }

    protected override void OnDestroy()
    {
        _mesh?.Dispose();
        _mesh = null;
    }
}

/// <summary>Keeps a shadow on the road under the ball: it follows the ball across and along, not up.</summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>The ball the shadow belongs to (a sibling under the same box).</summary>
    public Transform? ball;

    /// <summary>Height of the shadow above the box, local units.</summary>
    public float height = 0.02f;

    /// <summary>Scale of the shadow when the ball is on the road; it shrinks as the ball rises.</summary>
    public Vector3 baseScale = Vector3.One;

    /// <summary>Ball height at which the shadow has shrunk to half.</summary>
    public float halfSizeHeight = 4f;

    private float _restY = float.NaN;

    protected override void LateUpdate()
    {
        if (ball is null) return;
        var p = ball.LocalPosition;
        if (float.IsNaN(_restY)) _restY = p.Y;
        Transform.LocalPosition = new Vector3(p.X, height, p.Z);
        var lift = Math.Max(0f, p.Y - _restY);
        Transform.LocalScale = baseScale * (1f / (1f + lift / halfSizeHeight));
    }
}

/// <summary>A plane beside a background picture that shows the same picture, so a narrow picture spans a wide view.</summary>
public sealed class PictureRepeat : Behaviour
{
    private const string MainTexture = "MainTexture";

    /// <summary>The picture repeated.</summary>
    public MeshRenderer? picture;

    protected override void Start() => StartCoroutine(Copy());

    // The picture is given its texture before the first frame; it is copied on the frame after.
    private System.Collections.IEnumerator Copy()
    {
        yield return null;
        if (picture is null || GetComponent<MeshRenderer>() is not { } own) yield break;
        own.Material.SetTexture(MainTexture, picture.Material.GetTexture(MainTexture));
    }
}

/// <summary>Textures drawn by code for the ball.</summary>
public static class BallTextures
{
    /// <summary>
    /// A glossy rolling pattern: bright bands with a soft seam and a sprinkle of glints, wrapping around the
    /// texture's width so the scroll never shows a seam.
    /// </summary>
    public static Texture RollingPattern(int width = 256, int height = 128, int bands = 4)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(width * 31 + height * 17 + bands);
        var glints = Enumerable.Range(0, 24).Select(_ => (X: random.NextSingle(), Y: random.NextSingle(), R: 0.01f + random.NextSingle() * 0.02f)).ToArray();
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width;
                // Bands across the roll direction, soft-edged.
                var band = 0.5f + 0.5f * MathF.Cos(u * bands * 2f * MathF.PI);
                var stripe = MathF.Pow(band, 6f);
                // A diagonal accent stripe adds motion without a seam.
                var diag = 0.5f + 0.5f * MathF.Cos((u * bands + v * 2f) * 2f * MathF.PI);
                var value = 0.72f + 0.28f * stripe + 0.1f * MathF.Pow(diag, 12f);
                foreach (var g in glints)
                {
                    var dx = Math.Abs(u - g.X);
                    dx = Math.Min(dx, 1f - dx);
                    var d = MathF.Sqrt(dx * dx + (v - g.Y) * (v - g.Y));
                    if (d < g.R) value = Math.Max(value, 1f - d / g.R * 0.3f);
                }
                var b = (byte)Math.Clamp((int)(value * 255f), 0, 255);
                var i = (y * width + x) * 4;
                rgba[i] = b;
                rgba[i + 1] = b;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
        return new Texture("Ball Rolling Pattern", width, height, rgba);
    }
}
