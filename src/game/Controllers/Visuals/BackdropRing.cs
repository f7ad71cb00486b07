using System.Numerics;
using Chordway.Engine;

namespace Scripts.Game.Controllers.Visuals;

/// <summary>
/// One backdrop picture wrapped round the middle of the backdrop on the inside of an upright cylinder, repeated a
/// whole number of times round it. Each repeat runs the picture once from its left edge to its right edge, so where
/// two meet, the picture's right edge runs on into its left edge (the pictures are drawn to tile). Unless the count is
/// fixed, it follows the window's shape: a wide window sees a wider angle, so fewer, wider repeats keep any one
/// feature of the picture (a moon) from showing twice.
/// </summary>
public sealed class BackdropRing : Behaviour
{
    /// <summary>Columns of the cylinder per repeat of the picture.</summary>
    public const int ColumnsPerRepeat = 16;

    /// <summary>A repeat spans at least this many times the camera's horizontal view.</summary>
    public const float ViewMargin = 1.25f;

    /// <summary>Radius, height of the middle above the backdrop's origin, height of the cylinder.</summary>
    public float radius = 700f, middle, height = 450f;

    /// <summary>Most repeats round the cylinder (the count in a tall window).</summary>
    public int maxRepeats = 8;

    /// <summary>Repeat exactly <see cref="maxRepeats"/> times whatever the window (for a pattern with no single features).</summary>
    public bool fixedRepeats;

    /// <summary>The camera's vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    // The renderer on this object draws the cylinder and owns its mesh.
    private MeshRenderer? _renderer;

    /// <summary>Repeats round the cylinder now.</summary>
    public int Repeats { get; private set; }

    /// <summary>
    /// How many times a picture repeats round the full circle for a view of <paramref name="aspect"/> (width over
    /// height) and vertical field of view <paramref name="fieldOfViewDegrees"/>: as many as fit with each repeat at
    /// least <see cref="ViewMargin"/> views wide, between 1 and <paramref name="max"/>.
    /// </summary>
    public static int RepeatsFor(float aspect, float fieldOfViewDegrees, int max)
    {
        max = Math.Max(1, max);
        if (!(aspect > 0f) || !(fieldOfViewDegrees > 0f)) return max;
        var halfY = MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var horizontal = 2f * MathF.Atan(halfY * aspect) * MathUtil.Rad2Deg;
        return Math.Clamp((int)MathF.Floor(360f / (horizontal * ViewMargin)), 1, max);
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with the inside of the cylinder: <paramref name="repeats"/> strips of
    /// <see cref="ColumnsPerRepeat"/> columns, u from 0 to 1 across each strip (left to right seen from the middle), v
    /// from 0 at the foot to 1 at the top. Strip 0 is centred straight ahead (+z).
    /// </summary>
    public static void Build(Mesh mesh, int repeats, float radius, float middle, float height)
    {
        repeats = Math.Max(1, repeats);
        var perStrip = ColumnsPerRepeat + 1;
        var positions = new Vector3[repeats * perStrip * 2];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var indices = new int[repeats * ColumnsPerRepeat * 6];
        float bottom = middle - height * 0.5f, top = middle + height * 0.5f;
        var strip = 2f * MathF.PI / repeats;
        var n = 0;
        var t = 0;
        for (var r = 0; r < repeats; r++)
        {
            for (var c = 0; c <= ColumnsPerRepeat; c++)
            {
                var u = c / (float)ColumnsPerRepeat;
                // Seen from the middle looking along +z, +x is on the left: u grows towards -x, the angle falls.
                var angle = strip * (0.5f - r - u);
                var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                var inward = -direction;
                positions[n] = direction * radius + new Vector3(0f, bottom, 0f);
                uvs[n] = new Vector2(u, 0f);
                normals[n++] = inward;
                positions[n] = direction * radius + new Vector3(0f, top, 0f);
                uvs[n] = new Vector2(u, 1f);
                normals[n++] = inward;
                if (c == ColumnsPerRepeat) continue;
                var a = n - 2;
                indices[t++] = a; indices[t++] = a + 2; indices[t++] = a + 3;
                indices[t++] = a; indices[t++] = a + 3; indices[t++] = a + 1;
            }
        }
        mesh.SetData(positions, indices, normals, uvs);
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var repeats = fixedRepeats
            ? Math.Max(1, maxRepeats)
            : RepeatsFor(Display.RenderHeight == 0 ? 1f : Display.RenderWidth / (float)Display.RenderHeight, fieldOfView, maxRepeats);
        if (repeats == Repeats && _renderer is not null) return;
        if (_renderer is null)
        {
            _renderer = GetComponent<MeshRenderer>();
            if (_renderer is null) return;
            _renderer.Mesh = new Mesh(GameObject.Name);
            _renderer.ownsMesh = true;
        }
        Repeats = repeats;
        Build(_renderer.Mesh!, repeats, radius, middle, height);
    }
}
